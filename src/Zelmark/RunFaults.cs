using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// The end of a run that the engine kept going through caught exceptions: the places and counts go to the log,
/// one line to standard error. A headless or scripted run (tests, autoplay, checks) fails with
/// <see cref="FatalError.ExitCode"/>; a player's window run keeps its exit code. Every verb that runs frames
/// returns through <see cref="Finish"/>.
/// </summary>
public static class RunFaults
{
    public static int Finish(int exitCode, bool strict)
    {
        var summary = ExceptionSink.Summary();
        if (summary == null) return exitCode;
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try { Log.Error(summary); } finally { Log.ToConsole = console; }
        var places = ExceptionSink.Places;
        int count = places.Sum(p => p.Count);
        string log = Log.FilePath ?? AppPaths.LogFile;
        Console.Error.WriteLine("zelmark: " + ExceptionSink.Headline(count, places.Count) + " during the run (details in " + log + ")");
        return strict && exitCode == 0 ? FatalError.ExitCode : exitCode;
    }
}
