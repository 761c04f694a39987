using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Compiles code ahead on a background thread while the loading screen shows, so the first game
/// frame does not stop to compile everything it runs for the first time (about 100 ms of a
/// 150 ms first frame). It only compiles: no code runs there (not even a type's static
/// constructor), so no state is shared with the main thread, and nothing waits for it. First it
/// fills the runtime's cache of type checks (<see cref="FillCastCache"/>), long before play.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => { FillCastCache(); foreach (var a in assemblies) Compile(TypesOf(a)); })
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>
    /// Grows the runtime's cache of type-check answers to its full size. It grows as new pairs of
    /// type and interface are checked, each time into a table twice the size (the last one about
    /// 100 KB); left alone, that last growth came on whichever thread filled it, now and then the
    /// main thread in the middle of play. Zero-length arrays of the runtime's own types, checked
    /// against generic interfaces, give thousands of new pairs and run nothing else.
    /// </summary>
    public static void FillCastCache()
    {
        foreach (var t in TypesOf(typeof(object).Assembly))
        {
            if (t.ContainsGenericParameters || t.IsByRefLike || t.IsPointer || t == typeof(void) || (t.IsAbstract && t.IsSealed)) continue;
            Array a;
            try { a = Array.CreateInstance(t, 0); }
            catch (Exception e) when (e is NotSupportedException or ArgumentException or TypeLoadException) { continue; }
            _ = typeof(IList<object>).IsInstanceOfType(a);
            _ = typeof(IReadOnlyList<IComparable>).IsInstanceOfType(a);
        }
    }

    /// <summary>Compiles every method and constructor of <paramref name="types"/> that can be compiled on its own.</summary>
    public static void Compile(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All)) Prepare(m);
            foreach (var c in type.GetConstructors(All)) if (!c.IsStatic) Prepare(c);
        }
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, t => t != null)!; }
    }

    static void Prepare(MethodBase m)
    {
        // No body of its own to compile: abstract, generic, native or made by the runtime.
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        // One the runtime cannot compile ahead is compiled when it is first called, as without the warm-up.
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
    }
}
