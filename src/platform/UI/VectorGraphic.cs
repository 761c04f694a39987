namespace Platform;

/// <summary>Shows a <see cref="VectorShape"/> in its rectangle, in its colour, keeping the shape square (centred).</summary>
public class VectorGraphic : Graphic
{
    public VectorShape? shape;
    /// <summary>Keep the unit box square inside the rectangle (else it is stretched).</summary>
    public bool preserveAspect = true;
}
