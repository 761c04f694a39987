/// <summary>
/// The tags of level objects. Contacts dispatch on them, so they are exact and case-sensitive;
/// code sets and compares tags only through these names.
/// </summary>
public static class Tags
{
    public const string Wall = "Wall";
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string Portal = "Portal";
    public const string PortalRange = "PortalRange";
    public const string Laser = "Laser";
    public const string Water = "Water";
    public const string Obstacle = "Obstacle";
    public const string Breakable = "Breakable";
    public const string Door = "Door";
    public const string Bullet = "Bullet";
    public const string Collectable = "Collectable";
    public const string TowerView = "TowerView";
    public const string TowerRange = "TowerRange";
    public const string Jump = "Jump";
    public const string ElevatorEnter = "ElevatorEnter";
    public const string ElevatorInside = "ElevatorInside";
}
