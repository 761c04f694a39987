using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Compiles code ahead on a background thread while the loading screen shows, so the first game
/// frame does not stop to compile everything it runs for the first time (about 100 ms of a
/// 150 ms first frame). It only compiles: no code runs there (not even a type's static
/// constructor), so no state is shared with the main thread, and nothing waits for it. First it
/// fills the runtime's cache of type checks (<see cref="FillCastCache"/>) and readies the native
/// calls it is given (<see cref="LinkNative"/>), long before play.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start(params Assembly[] assemblies) => Start(assemblies, []);

    /// <param name="assemblies">Assemblies whose code is compiled.</param>
    /// <param name="native">Assemblies whose native calls are readied first (a window's drawing library).</param>
    public static void Start(Assembly[] assemblies, Assembly[] native)
    {
        var thread = new Thread(() =>
        {
            FillCastCache();
            foreach (var a in native) LinkNative(TypesOf(a));
            foreach (var a in assemblies) Compile(TypesOf(a));
        })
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

    /// <summary>
    /// Makes the runtime's marshalling stub of every native call (DllImport) of
    /// <paramref name="types"/> now. Compiled code calls native code directly, except inside a
    /// try block or a handler, where it goes through that stub, made at its first such call; each
    /// one made allocates the library's name as a new string. Optimised code moves calls there
    /// when it inlines a small method into a finally block: the renderer's drawing method,
    /// optimised a few frames into play, made seven then. A call whose library or entry point is
    /// missing is left to fail when it is made.
    /// </summary>
    public static void LinkNative(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try { Marshal.Prelink(m); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException
                    or TypeLoadException or BadImageFormatException or ArgumentException or NotSupportedException) { }
            }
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
