using Platform;

/// <summary>A gate that swaps forms with the player; arrives with the animal forms.</summary>
public sealed class Portal : Component
{
}
