namespace Platform;

/// <summary>
/// Opacity and touch switches for an object and everything below it. Alpha multiplies down
/// the tree (a group at alpha 0 is not drawn); <see cref="blocksRaycasts"/> off makes the
/// group's elements invisible to pointer rays; <see cref="interactable"/> off keeps them
/// blocking rays but delivers no pointer events to them.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
