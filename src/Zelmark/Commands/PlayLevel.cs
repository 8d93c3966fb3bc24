/*
 * Turns --pack and --level into a running level, in the window or headless. PlayCommand asks
 * Requested first and then hands over to Run, which checks the level and reads the script before
 * any host is made, so a bad request ends as a usage error with no window opened. The scene itself
 * is built only once the host exists. The script option and its loader also serve the plain game
 * and the replay verb.
 */
using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`play --pack P --level N`: starts one level directly on the game's own HUD (a designer's tool).</summary>
public static class PlayLevel
{
    public static readonly Option<string?> Pack = new("--pack")
    {
        Description = "Level pack to play directly: normal, extral, instant or mini",
        HelpName = "P",
    };

    public static readonly Option<int?> Level = new("--level")
    {
        Description = "Level index in the pack (0 is the first); with --pack or alone (normal pack)",
        HelpName = "N",
    };

    /// <summary>
    /// One option object is added to the root, play and replay commands, so LoadScript can read it
    /// from the result of whichever was parsed.
    /// </summary>
    public static readonly Option<FileInfo?> Script = new("--script")
    {
        Description = "Feed the pointer from a script file (frame, down/move/up/drag steps) through the window's input path",
        HelpName = "FILE",
    };

    public static void AddTo(Command play)
    {
        play.Add(Pack);
        play.Add(Level);
        play.Add(Script);
        play.Validators.Add(r =>
        {
            var p = r.GetValue(Pack);
            if (p != null && !TryPack(p, out _)) r.AddError("--pack must be one of normal, extral, instant, mini");
            if (r.GetValue(Level) is int n && n < 0) r.AddError("--level must be 0 or more");
            if (r.GetValue(Script) is FileInfo f && !f.Exists) r.AddError("--script: file not found: " + f.FullName);
            // This rule holds for play only; the root command takes the same option without it.
            if (r.GetValue(Script) != null && p == null && r.GetValue(Level) == null) r.AddError("--script needs --pack or --level");
        });
    }

    public static bool Requested(ParseResult r) => r.GetValue(Pack) != null || r.GetValue(Level) != null;

    public static bool TryPack(string name, out eMapType t)
    {
        foreach (var v in Enum.GetValues<eMapType>())
        {
            // Compares names rather than using Enum.TryParse, which also accepts numbers: "MINI"
            // finds mini, while "1" is refused.
            if (string.Equals(v.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                t = v;
                return true;
            }
        }
        t = eMapType.normal;
        return false;
    }

    /// <summary>Reads the --script file (before any window opens); returns an error text or null.</summary>
    public static string? LoadScript(ParseResult r, out ZelInputScript? script)
    {
        script = null;
        if (r.GetValue(Script) is not FileInfo f) return null;
        // Bad content and file errors become text for a usage error; other exceptions pass through
        // to the caller's handler.
        try { script = ZelInputScript.Load(f.FullName); }
        catch (FormatException e) { return "--script: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "--script: " + f.FullName + ": " + e.Message; }
        return null;
    }

    /// <summary>Builds the scene of the level once the host exists (the level and the script were checked before).</summary>
    static void BuildScene(ParseResult r, ZelInputScript? script)
    {
        // The result can be ignored: the validator has refused unknown names, and no --pack means
        // normal.
        TryPack(r.GetValue(Pack) ?? "normal", out var pack);
        Hall.StartDirect(pack, r.GetValue(Level) ?? 0);
        PlayCommand.Tools(r);
        script?.Install();
    }

    /// <summary>The level asked for is in its pack (checked before any window opens).</summary>
    public static string? CheckLevel(ParseResult r)
    {
        TryPack(r.GetValue(Pack) ?? "normal", out var pack);
        int level = r.GetValue(Level) ?? 0;
        var data = DBStyle.Inst.getMapData(pack);
        data.Init();
        int count = data.Count;
        // Indexes start at 0, so with 40 levels 39 passes, while 40 gives "has 40 levels (0 to
        // 39)".
        return level < count ? null : "--level " + level + ": the " + pack + " pack has " + (count == 0 ? "no levels" : count + " levels (0 to " + (count - 1) + ")");
    }

    public static int Run(ParseResult r, int? frames, string? screenshot, bool headless)
    {
        ZelInputScript? script = null;
        // The script is read only when the level check returns null, hence the null set above for
        // the other case.
        string? error = CheckLevel(r) ?? LoadScript(r, out script);
        if (error != null) return UsageError.Report(error, UsageError.CommandPath(r.CommandResult), Console.Error);
        if (headless)
        {
            var host = new HeadlessHost();
            BuildScene(r, script);
            return host.Run(frames ?? int.MaxValue);
        }
        return DesktopLauncher.Run(() => BuildScene(r, script), frames, screenshot);
    }
}
