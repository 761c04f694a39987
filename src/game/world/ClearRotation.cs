/*
 * Turns the reference's world heading into this node's local Z roll, zeroing its other two local
 * angles; without a reference nothing changes.
 */
using Platform;

/// <summary>Makes a node roll with another node's heading.</summary>
public sealed class ClearRotation : Component
{
    public Transform? reference;

    protected override void OnValidate() => Apply();
    protected override void Start() => Apply();
    protected override void Update() => Apply();

    void Apply()
    {
        if (reference == null) return;
        transform.localRotation = MathX.Euler(0f, 0f, reference.eulerAngles.Y);
    }
}
