using Platform;

/// <summary>
/// On the creature's reach volumes (the hedgehog's aim, the snake's strike): hands their guard
/// contacts to the creature. Only guards count there; coins, walls and water are met by the body.
/// </summary>
public sealed class PlayerReach : Component
{
    public Player player = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Enemy)) player.ReachEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Enemy)) player.ReachExit(other);
    }
}
