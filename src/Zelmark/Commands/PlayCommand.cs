using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>The root command: play the game in a window, or headless.</summary>
public static class PlayCommand
{
    public static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run this many frames, then exit (smoke tests)",
        HelpName = "N",
    };

    public static readonly Option<FileInfo?> Screenshot = new("--screenshot")
    {
        Description = "With --frames: save the last frame as a PNG file",
        HelpName = "FILE.png",
    };

    public static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window (no drawing, no sound)",
    };

    public static readonly Option<FileInfo?> UiDump = new("--ui-dump")
    {
        Description = "Keep a JSON list of the visible UI elements and buildings in FILE (rewritten as they change, and at exit)",
        HelpName = "FILE",
    };

    const string RootDescription = "Zelmark: a real-time strategy game. Without a verb it plays.";

    public static RootCommand CreateRoot() => Fill(new RootCommand(RootDescription));

    /// <summary>
    /// The root for a command line that asks for neither help nor the version: a plain command of the same name
    /// and options, without the help and version options, whose texts the parser reads from its resources when
    /// they are made (8 ms of every start).
    /// </summary>
    public static Command CreatePlainRoot() => Fill(new Command(RootCommand.ExecutableName, RootDescription));

    static T Fill<T>(T root) where T : Command
    {
        CommonOptions.AddTo(root);
        AddPlayOptions(root);
        root.Add(PlayLevel.Script);
        var play = new Command("play", "Play the game (the same as no verb)");
        AddPlayOptions(play);
        PlayLevel.AddTo(play);
        root.Add(play);
        return root;
    }

    static void AddPlayOptions(Command cmd)
    {
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        cmd.Add(UiDump);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
        });
        cmd.SetAction(Run);
    }

    static int Run(ParseResult result)
    {
        CommonOptions.Apply(result);
        try
        {
            if (CommonOptions.CheckGameData() is int missing) return missing;
            StartMarks.Mark("options read");
            // Answered on a worker while the window opens; the services ask at the end of the first frame.
            Zelmark.Game.Services.NetReach.AskAhead();
            int? frames = result.GetValue(Frames);
            // A run with a frame limit is a check, not a player's session: a caught exception fails it.
            bool strict = result.GetValue(Headless) || frames != null;
            if (PlayLevel.Requested(result))
                return RunFaults.Finish(PlayLevel.Run(result, frames, result.GetValue(Screenshot)?.FullName, result.GetValue(Headless)), strict);
            if (PlayLevel.LoadScript(result, out var script) is string bad)
                return UsageError.Report(bad, UsageError.CommandPath(result.CommandResult), Console.Error);
            void Start()
            {
                GameEntry.Start();
                Tools(result);
                script?.Install();
            }
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                Start();
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict);
            }
            return RunFaults.Finish(DesktopLauncher.Run(Start, frames, result.GetValue(Screenshot)?.FullName), strict);
        }
        catch (Exception e)
        {
            return FatalError.Report(e);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>The window tools asked for on the command line (after the host exists).</summary>
    public static void Tools(ParseResult result)
    {
        if (result.GetValue(UiDump) is FileInfo dump) ZelUIDump.Install(dump.FullName);
    }
}
