using System.CommandLine;
using System.CommandLine.Parsing;
using System.Runtime.InteropServices;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>Options every verb understands (they are recursive: valid after any verb too).</summary>
public static class CommonOptions
{
    public static readonly Option<DirectoryInfo?> DataDir = MakeDataDir();

    static Option<DirectoryInfo?> MakeDataDir()
    {
        var o = new Option<DirectoryInfo?>("--data-dir")
        {
            Description = "User data folder (saves, preferences, logs); ZELMARK_HOME also sets it",
            HelpName = "DIR",
            Recursive = true,
        };
        // A file in its place would make every save, log and record fail one by one while the game runs.
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<DirectoryInfo?>() is { } d && AppPaths.NotAFolder(d.FullName) is { } what)
                r.AddError("--data-dir " + d + " " + what);
        });
        return o;
    }

    public static readonly Option<bool> Gm = new("--gm")
    {
        Description = "Turn on the GM build for this run (debug panel, test harness)",
        Recursive = true,
    };

    public static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Echo the whole log on the console (developers); ZELMARK_VERBOSE=1 does the same",
        Recursive = true,
    };

    public static readonly Option<string?> Quality = MakeQuality();

    // Its allowed values are set once: each root built would add another check, and a bad value one error more.
    static Option<string?> MakeQuality()
    {
        var o = new Option<string?>("--quality")
        {
            Description = "Picture quality in the window: auto (lowers itself while frames run late), high, medium or low; kept for the next runs",
            HelpName = "auto|high|medium|low",
            Recursive = true,
        };
        o.AcceptOnlyFromAmong(Zelmark.Engine.Raylib.QualitySettings.Names);
        return o;
    }

    public static void AddTo(Command root)
    {
        root.Add(DataDir);
        root.Add(Gm);
        root.Add(Verbose);
        root.Add(Quality);
    }

    /// <summary>
    /// Applies the common options: user data folder (one it cannot write ends the run: <see cref="UnusableUserData"/>), GM switch, console echo, log file. The game (no verb or
    /// `play`) keeps a ring of its last logs; a tool verb writes a log of its own and leaves the game's alone.
    /// </summary>
    public static void Apply(ParseResult result)
    {
        var dir = result.GetValue(DataDir);
        if (dir != null) AppPaths.UserData = dir.FullName;
        if (AppPaths.UserDataProblem(AppPaths.UserData) is { } problem)
            throw new UnusableUserData("zelmark: " + AppPaths.UserDataSource(dir != null) + " " + AppPaths.UserData + " " + problem);
        GameOptions.IsGM = result.GetValue(Gm);
        Log.Verbose = result.GetValue(Verbose) || VerboseFromEnvironment();
        DesktopLauncher.Quality = Zelmark.Engine.Raylib.QualitySettings.Parse(result.GetValue(Quality));
        string verb = TopVerb(result);
        // Before the log is opened: it still holds the text of a window run that ended abruptly.
        var abrupt = RunMarker.CheckPrevious(AppPaths.UserData);
        if (verb is "" or "play") Log.OpenFile(AppPaths.LogFile);
        else Log.OpenFile(ToolLogFile(verb), keep: 1);
        Log.ToFileOnly(LogLevel.Info, "zelmark " + Application.Version + " (" + RuntimeInformation.OSDescription + ", .NET "
            + Environment.Version + "): " + string.Join(' ', result.Tokens.Select(t => t.Value)));
        if (abrupt != null)
        {
            Console.Error.WriteLine(abrupt);
            Log.ToFileOnly(LogLevel.Warning, abrupt);
        }
    }

    /// <summary>
    /// The game's own data (fonts, settings, level packs) is there; else reports it in one line (and the log)
    /// and returns the exit code: a game without its data would only run broken.
    /// </summary>
    public static int? CheckGameData()
    {
        string root = AppPaths.DataRoot;
        if (Directory.Exists(Path.Combine(root, "levels")) && Directory.Exists(Path.Combine(root, "settings"))) return null;
        string line = "zelmark: the game's data is missing: " + root + " (it ships as data/ beside the program; ZELMARK_DATA names another folder)";
        Log.ToFileOnly(LogLevel.Error, line);
        Console.Error.WriteLine(line);
        return FatalError.ExitCode;
    }

    /// <summary>The log of a tool verb: zelmark-&lt;verb&gt;.log in the user data folder.</summary>
    public static string ToolLogFile(string verb) => Path.Combine(AppPaths.UserData, "zelmark-" + verb + ".log");

    static bool VerboseFromEnvironment() =>
        Environment.GetEnvironmentVariable("ZELMARK_VERBOSE") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>The verb right under the root command ("" for the root itself).</summary>
    static string TopVerb(ParseResult result)
    {
        CommandResult c = result.CommandResult;
        while (c.Parent is CommandResult parent && parent.Parent != null) c = parent;
        return c.Parent == null ? "" : c.Command.Name;
    }
}
