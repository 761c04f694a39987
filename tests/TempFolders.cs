namespace Tests;

/// <summary>
/// Temporary folders for tests, all under one folder of this test run that is deleted when the
/// run ends (and leftovers of earlier runs that died are swept at start).
/// </summary>
static class TempFolders
{
    const string Prefix = "shapeshift-tests-";
    static readonly string root = Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId);

    static TempFolders()
    {
        SweepDeadRuns();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
    }

    /// <summary>A new empty folder.</summary>
    public static string Make(string name)
    {
        var dir = Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A path for a folder that does not exist yet.</summary>
    public static string Name(string name) => Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Whether a safe write left a temporary file in the folder.</summary>
    public static bool HasTemporaryFiles(string dir) =>
        Directory.GetFiles(dir).Any(f => Platform.Storage.IsTemporaryName(Path.GetFileName(f)));

    public static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void SweepDeadRuns()
    {
        try
        {
            foreach (var d in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
            {
                if (!int.TryParse(Path.GetFileName(d).AsSpan(Prefix.Length), out int pid) || pid == Environment.ProcessId) continue;
                if (!IsAlive(pid)) TryDelete(d);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsAlive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
