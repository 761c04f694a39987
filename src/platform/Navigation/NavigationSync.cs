using System.Numerics;

namespace Platform;

/// <summary>
/// The navigation components of one scene, kept in flat lists so the two passes around each
/// navigation step touch only what is live and allocate nothing.
/// </summary>
internal sealed class NavComponents
{
    // Room for a level's worth from the start: a list growing in play allocates.
    public readonly List<NavMeshObstacle> obstacles = new(64);
    public readonly List<NavMeshAgent> agents = new(32);

    public static void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item at <paramref name="index"/> out by moving the last one into its place, and returns the moved one (whose index is now <paramref name="index"/>).</summary>
    public static T SwapRemove<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        return moved;
    }
}

/// <summary>
/// Joins the scene's navigation world to its objects once per physics step: before the step,
/// blockers take their objects' placement and agents notice transforms moved from outside;
/// after it, agents place their objects (position, and yaw when they turn).
/// </summary>
internal static class NavigationSync
{
    public static void BeforeStep(Scene s)
    {
        var nav = s.navComponents;
        var obstacles = nav.obstacles;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Sync();
        var agents = nav.agents;
        for (int i = 0; i < agents.Count; i++) agents[i].SyncIn();
    }

    public static void AfterStep(Scene s)
    {
        var agents = s.navComponents.agents;
        for (int i = 0; i < agents.Count; i++) agents[i].SyncOut();
    }

    /// <summary>Yaw in degrees about +Y of a rotation (0 looks along +z, 90 along +x).</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(MathX.Forward, q);
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return 0f;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
