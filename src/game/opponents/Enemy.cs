using Platform;

/// <summary>An armed guard. Only the hub's calls exist so far; behaviour arrives with the opponents.</summary>
public sealed class Enemy : Component
{
    public bool wander;
    public bool hasText;

    public void Stop() { }
    public void Ignore() { }
    public void ContinueAttacking() { }
    public void SetTarget() { }
}

/// <summary>A pooled bullet; flight arrives with the opponents.</summary>
public sealed class Bullet : Component
{
    public void Init() => gameObject.SetActive(false);
}
