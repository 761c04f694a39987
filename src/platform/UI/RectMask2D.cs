namespace Platform;

/// <summary>
/// Clips everything below its object to its rectangle, so an effect sweeping across a button
/// never shows outside it. When the object's own image has rounded corners the clip follows
/// them. Masks inside masks clip to what both let through. Pointer rays outside the clip miss
/// the clipped elements too.
/// </summary>
public sealed class RectMask2D : Component
{
    /// <summary>Follow the corner radius of the image on the same object.</summary>
    public bool useImageCorners = true;

    protected internal override void Awake() => RectTransform.Of(gameObject);
}
