using Platform;

/// <summary>
/// The level's physics layers: what the guards' sight looks for and what blocks it. The
/// player's body is the only thing on the player layer, and nothing on the obstacle layer
/// belongs to a target, so a ray never stops on the thing it looks at.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Obstacle = 10;
    public const int Bullet = 11;
    /// <summary>The floor's solid body: it meets only dead guards, so nothing else pays for touching it.</summary>
    public const int Floor = 12;
    /// <summary>Dead guards: nothing looks for them any more.</summary>
    public const int DeadEnemy = 19;

    public static void Define()
    {
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Obstacle, "Obstacle");
        Layers.Define(Bullet, "Bullet");
        Layers.Define(Floor, "Floor");
        Layers.Define(DeadEnemy, "DeadEnemy");
        // Bullets never meet each other (the pool parks them side by side), and the dead meet no one's sight.
        Physics.IgnoreLayerCollision(Bullet, Bullet);
        Physics.IgnoreLayerCollision(DeadEnemy, Player);
        for (int layer = 0; layer < 32; layer++)
            if (layer != DeadEnemy) Physics.IgnoreLayerCollision(Floor, layer);
    }
}
