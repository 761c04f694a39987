using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Raylib's own messages (shader compile errors, a missing glyph) go into the game's log, so
/// they reach stderr and game.log instead of mixing into stdout, where --stats prints its figures.
/// </summary>
public static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch (Exception e) { message = $"(unreadable raylib message: {e.Message})"; }
        // The interface fonts bake a full-block glyph taller than the font on purpose (a solid cell for shapes).
        if (message.Contains("[0x00002588] size is bigger", StringComparison.Ordinal)) level = (int)TraceLogLevel.Info;
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
        else Log.Info("raylib: " + message);
    }
}
