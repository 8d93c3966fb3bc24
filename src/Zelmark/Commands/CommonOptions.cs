using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>Options every verb understands (they are recursive: valid after any verb too).</summary>
public static class CommonOptions
{
    public static readonly Option<DirectoryInfo?> DataDir = new("--data-dir")
    {
        Description = "User data folder (saves, preferences, log); ZELMARK_HOME also sets it",
        HelpName = "DIR",
        Recursive = true,
    };

    public static readonly Option<bool> Gm = new("--gm")
    {
        Description = "Turn on the GM build for this run (debug panel, test harness)",
        Recursive = true,
    };

    public static void AddTo(Command root)
    {
        root.Add(DataDir);
        root.Add(Gm);
    }

    /// <summary>Applies the common options: user data folder, GM switch, log file.</summary>
    public static void Apply(ParseResult result)
    {
        var dir = result.GetValue(DataDir);
        if (dir != null) AppPaths.UserData = dir.FullName;
        GameOptions.IsGM = result.GetValue(Gm);
        // Before the log is opened: it still holds the text of a run that ended abruptly.
        var abrupt = RunMarker.CheckPrevious(AppPaths.UserData);
        Log.OpenFile(AppPaths.LogFile);
        if (abrupt != null)
        {
            Console.Error.WriteLine(abrupt);
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            try { Log.Warning(abrupt); } finally { Log.ToConsole = console; }
        }
    }
}
