namespace Platform;

/// <summary>The skinned-model flavour of <see cref="MeshRenderer"/>: the same drawing, blend shapes included.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
