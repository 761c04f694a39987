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
