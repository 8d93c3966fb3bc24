namespace Zelmark.Engine.Raylib;

/// <summary>No window system to open a window on; the launcher turns it into one line and exit code 1.</summary>
public sealed class NoDisplayException : Exception
{
    public const string DefaultMessage = "no display: set DISPLAY or run under xvfb-run";
    public NoDisplayException() : base(DefaultMessage) { }
    public NoDisplayException(string message) : base(message) { }
}
