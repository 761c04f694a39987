using Platform;

namespace StandardAssets;

/// <summary>Marks a part of a button that belongs to one colour design.</summary>
public sealed class ButtonChild : Component
{
    public UIColorDesign uiColorDesign;
}
