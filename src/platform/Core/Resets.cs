namespace Platform;

/// <summary>
/// The registered resets. Their own type, so a static constructor that runs while Engine's
/// own is still running (a scene's physics world touching Physics) can register.
/// </summary>
static class Resets
{
    static readonly List<Action> s_list = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_list) if (!s_list.Contains(reset)) s_list.Add(reset);
    }

    public static void RunAll()
    {
        // A copy: a reset may touch a type whose static constructor registers another.
        Action[] all;
        lock (s_list) all = s_list.ToArray();
        foreach (var r in all) r();
    }
}
