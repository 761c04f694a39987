namespace StandardAssets;

/// <summary>Six numbers a button passes between its steps: corner radii from the resources, or its own sizes.</summary>
public sealed class DataBlock
{
    public float a, b, c, d, e, f;
}
