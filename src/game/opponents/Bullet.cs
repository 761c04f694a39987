using Platform;

/// <summary>A pooled bullet; flight arrives with the opponents.</summary>
public sealed class Bullet : Component
{
    public void Init() => gameObject.SetActive(false);
}
