using Platform;

namespace StandardAssets;

/// <summary>A styled button: applies its <see cref="Button"/> record when created.</summary>
public sealed class ButtonScript : Component
{
    public Button button = new();

    protected override void Awake()
    {
        button.buttonScript = this;
        button.Init();
    }
}
