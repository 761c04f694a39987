using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Hands the GL commands given so far to the driver without waiting for them (glFlush). Under
/// software GL the rasteriser threads then start on them while the main thread goes on with
/// the rest of the frame, instead of all the pixels waiting for the swap. The entry point is
/// the one Raylib's loader resolved (the same context's), else the system GL library's; where
/// neither is found it does nothing, which only loses the overlap.
/// </summary>
public static unsafe class GpuFlush
{
    // The process's one GL entry point, found once: nothing here belongs to a scene or a run.
    static delegate* unmanaged<void> flush;
    static bool resolved;

    public static void Now()
    {
        if (!resolved) Resolve();
        if (flush != null) flush();
    }

    static void Resolve()
    {
        resolved = true;
        // Raylib keeps the loaded entry points in exported variables (glad's).
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
        {
            flush = (delegate* unmanaged<void>)*(IntPtr*)slot;
            return;
        }
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var fn))
            flush = (delegate* unmanaged<void>)fn;
    }
}
