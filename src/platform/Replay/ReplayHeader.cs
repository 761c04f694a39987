namespace Platform;

/// <summary>
/// Everything a recording needs to be played back the same way: the game's version, the random
/// seed, the screen, the run's options, the content it played (each file with its hash) and the
/// saved data it started from (the files themselves, with one hash over them).
/// </summary>
public sealed class ReplayHeader
{
    public string gameVersion = "";
    public int seed;
    public int width = 720, height = 1280;
    /// <summary>The run's frame number (1 = the first) of the first recorded frame; a crash keeps only the end of a run.</summary>
    public int firstFrame = 1;
    /// <summary>Options of the run that change what it plays (name, value).</summary>
    public List<(string name, string value)> options = new();
    /// <summary>The content files the run read, with their SHA-256.</summary>
    public List<(string name, byte[] sha256)> content = new();
    /// <summary>The saved-data files at the start (name, bytes); a missing file is not listed.</summary>
    public List<(string name, byte[] bytes)> savedData = new();

    /// <summary>Whether the recording starts with the run (and so can be played back).</summary>
    public bool wholeRun => firstFrame <= 1;

    public string? Option(string name)
    {
        foreach (var (n, v) in options) if (n == name) return v;
        return null;
    }

    /// <summary>One SHA-256 over the saved-data files, names and bytes, in their order.</summary>
    public byte[] SavedDataHash() => HashOf(savedData);

    /// <summary>One SHA-256 over the content files' names and hashes.</summary>
    public byte[] ContentHash()
    {
        var list = new List<(string, byte[])>(content.Count);
        foreach (var c in content) list.Add(c);
        return HashOf(list);
    }

    static byte[] HashOf(List<(string name, byte[] bytes)> items)
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var (name, bytes) in items)
        {
            h.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            h.AppendData(BitConverter.GetBytes(bytes.Length));
            h.AppendData(bytes);
        }
        return h.GetHashAndReset();
    }

    /// <summary>A copy with another first frame (the end of a run kept after a crash).</summary>
    public ReplayHeader WithFirstFrame(int frame)
    {
        var c = (ReplayHeader)MemberwiseClone();
        c.firstFrame = frame;
        return c;
    }
}
