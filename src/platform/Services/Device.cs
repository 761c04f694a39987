namespace Platform;

public enum RuntimePlatform { Desktop = 0, Android = 1, IPhone = 2 }

/// <summary>Facts about the machine and the few device services the game uses.</summary>
public static class Device
{
    /// <summary>The desktop counts as neither Android nor iPhone.</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Desktop;

    static Device() => Engine.RegisterReset(Reset);

    // The machine as a fresh world sees it; the executable puts in the desktop's opener and the monitor after this.
    static void Reset()
    {
        platform = RuntimePlatform.Desktop;
        appVersion = BuildVersion();
        displayWidth = 720;
        displayHeight = 1280;
        vibrations = 0;
        urlOpener = NoOpener;
    }

    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
        }
    }

    /// <summary>The build's version (set once for every assembly of the game).</summary>
    public static string appVersion { get; set; } = BuildVersion();

    static string BuildVersion() =>
        typeof(Device).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..]
            ? a.InformationalVersion
            : typeof(Device).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>Monitor size in pixels (the backend fills it in; headless uses the game's screen).</summary>
    public static int displayWidth { get; set; } = 720;
    public static int displayHeight { get; set; } = 1280;

    public static int vibrations { get; private set; }

    /// <summary>Plain vibration: nothing to do on the desktop, counted for tests.</summary>
    public static void Vibrate() => vibrations++;

    /// <summary>
    /// Where opened addresses go: the backend puts in the desktop's opener, tests their own. It
    /// says whether the address went to something that shows it. Without one an address is only logged.
    /// </summary>
    public static Func<string, bool> urlOpener = NoOpener;

    static bool NoOpener(string url)
    {
        Log.Info($"No way to open {url} here.");
        return false;
    }

    /// <summary>Opens an http or https address; anything else is refused with a log line. False when it was refused or nothing could open it.</summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        return urlOpener(uri.AbsoluteUri);
    }
}
