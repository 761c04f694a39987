using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The registered resets. Their own type, so a static constructor that runs while Engine's
/// own is still running (a scene's physics world touching Physics) can register.
/// </summary>
static class Resets
{
    static readonly List<Action> s_list = new();
    static readonly HashSet<Type> s_owners = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_list)
        {
            if (!s_list.Contains(reset)) s_list.Add(reset);
            if (OwnerOf(reset) is { } owner) s_owners.Add(owner);
        }
    }

    public static void RunAll()
    {
        // A copy: a reset may touch a type whose static constructor registers another.
        Action[] all;
        lock (s_list) all = s_list.ToArray();
        foreach (var r in all) r();
    }

    public static Type[] Owners() { lock (s_list) return s_owners.ToArray(); }

    // The type that wrote the reset: a lambda's method lives on a class the compiler made inside it.
    static Type? OwnerOf(Action reset)
    {
        var t = reset.Method.DeclaringType;
        while (t != null && t.IsDefined(typeof(CompilerGeneratedAttribute), false)) t = t.DeclaringType;
        return t;
    }
}
