namespace Platform;

/// <summary>A file that is not a recording this game can read; the message says why.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
