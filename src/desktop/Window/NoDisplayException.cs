namespace Desktop.Window;

/// <summary>No window can open on this machine (no display, no X client library, no GL); the message says why and what to do.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
