using static GlobalSettings;

/// <summary>
/// What each gun gives the guard holding it: the reach and opening of its cone and the speed of its
/// attack loop (one shot a loop). The guard models copy it into their gun entries; the guard takes
/// its own gun's entry at set-up and hands reach and angle to its cone. Tuned with the bullet speed
/// of game.json so that crossing a cone at walking speed costs about one hit and standing in one
/// loses the level within about three seconds (the threat tests measure both).
/// </summary>
public static class GunTable
{
    public readonly record struct Gun(float radius, float angle, float attackSpeed);

    public static Gun Of(Guns gun) => gun switch
    {
        Guns.Gun1 => new(5f, 70f, 1f),     // pistol: short reach, wide
        Guns.Gun2 => new(7f, 50f, 1.35f),  // rifle
        Guns.Gun3 => new(4.5f, 90f, 0.85f), // shotgun: wide and close, slow
        Guns.Gun4 => new(5.5f, 60f, 1.2f), // submachine gun
        Guns.Gun5 => new(6f, 60f, 1.2f),   // blaster
        Guns.Gun6 => new(7f, 40f, 1.4f),   // sniper: long and narrow
        _ => new(4.5f, 60f, 1f),           // riot shield with a pistol behind it
    };
}
