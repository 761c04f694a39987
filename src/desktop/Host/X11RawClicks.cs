using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// Left-button presses and releases straight from the X server (XInput2 raw events on the root
/// window, through a connection of our own). Raylib keeps only the button's state at each poll,
/// so a press and release that reach it in one poll (a touchpad tap, a synthetic click) vanish;
/// this sees each one. Off (and silent) where there is no X server or no XInput2.
/// </summary>
public sealed class X11RawClicks : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    IntPtr _display;
    readonly IntPtr _event; // one XEvent (a union of 24 longs)
    readonly int _opcode;

    /// <summary>Presses (true) and releases of the left button since the last <see cref="Drain"/>, in order.</summary>
    public readonly List<(bool down, long at)> edges = new(16);

    X11RawClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(24 * 8);
    }

    /// <summary>Connects, or returns null when this display has no X server or no XInput2.</summary>
    public static X11RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.1 or later: raw events also come while a button holds the pointer grabbed.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major * 10 + minor < 21)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            var bits = new byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var h = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = bits.Length, mask = h.AddrOfPinnedObject() };
                _ = XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
            }
            finally { h.Free(); }
            _ = XFlush(d);
            return new X11RawClicks(d, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads every event that has arrived into <see cref="edges"/>.</summary>
    public void Drain()
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            int evtype = Marshal.ReadInt32(_event, 36);
            if (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            // XIRawEvent: detail (the button) at 56.
            int button = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, 48), 56);
            XFreeEventData(_display, _event);
            if (button == 1) edges.Add((evtype == XI_RawButtonPress, Stopwatch.GetTimestamp()));
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }
}
