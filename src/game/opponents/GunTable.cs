using static GlobalSettings;

/// <summary>
/// What each gun gives the guard holding it: the reach and opening of its cone and the speed of its
/// attack loop (one shot a loop). The guard models copy it into their gun entries; the guard takes
/// its own gun's entry at set-up and hands reach and angle to its cone.
/// </summary>
public static class GunTable
{
    public readonly record struct Gun(float radius, float angle, float attackSpeed);

    public static Gun Of(Guns gun) => gun switch
    {
        Guns.Gun1 => new(5f, 70f, 1.3f),   // pistol: short reach, quick
        Guns.Gun2 => new(7f, 50f, 1f),     // rifle
        Guns.Gun3 => new(4.5f, 90f, 0.8f), // shotgun: wide and close
        Guns.Gun4 => new(5.5f, 60f, 1.8f), // submachine gun: fast
        Guns.Gun5 => new(6f, 60f, 1.1f),   // blaster
        Guns.Gun6 => new(9f, 30f, 0.6f),   // sniper: long and narrow
        _ => new(4.5f, 60f, 0.9f),         // riot shield with a pistol behind it
    };
}
