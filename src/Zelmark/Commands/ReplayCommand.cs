/*
 * Plays a recorded match back in the window, or only checks it when --verify is given. Both ways
 * start from the replay file, and the check ends the run before any of the window's steps. For
 * playback the recording, its level and the optional script must all pass before the launcher
 * opens a window and calls back to build the view. Failures print one line on standard error and
 * give a non-zero exit code.
 */
using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`zelmark replay FILE [--verify]`: checks a recorded match headless (or plays it back in the window).</summary>
public sealed class ReplayCommand : IVerb
{
    static readonly Argument<FileInfo> File = new("FILE") { Description = "A replay file (the last 20 matches are in the user data folder, replays/)" };

    static readonly Option<bool> Verify = new("--verify")
    {
        Description = "Replay it headless; exit code 0 only when outcome, time and final counts match the recording",
    };

    public static Command Create()
    {
        var cmd = new Command("replay", "Play back a recorded match, or check it with --verify");
        cmd.Add(File);
        cmd.Add(Verify);
        cmd.Add(PlayCommand.Frames);
        cmd.Add(PlayCommand.Screenshot);
        cmd.Add(PlayCommand.UiDump);
        cmd.Add(PlayLevel.Script);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(PlayCommand.Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(PlayCommand.Screenshot) != null && r.GetValue(PlayCommand.Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(PlayLevel.Script) is FileInfo f && !f.Exists) r.AddError("--script: file not found: " + f.FullName);
        });
        cmd.SetAction(Run);
        return cmd;
    }

    static int Run(ParseResult result)
    {
        CommonOptions.Apply(result);
        try
        {
            if (CommonOptions.CheckGameData() is int missing) return missing;
            // The argument is required, so the parser has already refused a command line without a
            // file.
            string path = result.GetValue(File)!.FullName;
            // Returns before the script, frame count, screenshot and UI dump are read, so those
            // options have no effect on a check.
            if (result.GetValue(Verify))
            {
                int code = ZelReplayCheck.Verify(path, out var line);
                // A replay is a file people pass around: what it quotes of itself must not act on the terminal.
                (code == 0 ? Console.Out : Console.Error).WriteLine("replay " + line);
                return RunFaults.Finish(code, true);
            }
            if (ZelReplayCheck.Load(path, out var why) is not ZelReplay rec)
            {
                Console.Error.WriteLine("replay " + path + ": " + why);
                return 1;
            }
            // A changed level is refused before any window opens.
            if (ZelReplayPlayer.LevelText(rec, out _) is string changed)
            {
                Console.Error.WriteLine("replay " + path + ": " + changed);
                return 1;
            }
            if (PlayLevel.LoadScript(result, out var script) is string bad)
                return UsageError.Report(bad, UsageError.CommandPath(result.CommandResult), Console.Error);
            int? frames = result.GetValue(PlayCommand.Frames);
            // The scene callback returns nothing, so it passes a failure out through this captured
            // variable.
            string? error = null;
            int rc = DesktopLauncher.Run(() =>
            {
                error = ZelReplayView.Open(rec);
                if (error != null)
                {
                    // The launcher still enters its frame loop after this callback returns; the
                    // quit request is what makes that loop end.
                    Application.Quit();
                    return;
                }
                // Set before the script is installed, so the lookup is in place when its steps
                // run.
                ZelInputScript.FindElement = ZelUIDump.Find;
                PlayCommand.Tools(result);
                script?.Install();
            }, frames, result.GetValue(PlayCommand.Screenshot)?.FullName);
            // Tested before rc, so a view that failed to open gives 1 whatever the quitting host
            // returned. With no display the callback never ran, error is still null, and the
            // launcher's own code goes on below.
            if (error != null)
            {
                Console.Error.WriteLine("replay " + path + ": " + error);
                return 1;
            }
            return RunFaults.Finish(rc, frames != null);
        }
        catch (Exception e)
        {
            return FatalError.Report(e);
        }
        finally
        {
            // Runs after the catch block, so FatalError can still write to the open log.
            Log.CloseFile();
        }
    }
}
