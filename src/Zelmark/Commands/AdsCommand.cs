/*
 * Declares the ads verb and runs it: Create sets up the options and the checks between them, and
 * Run turns the parsed values into a scene and an exit code. The validators refuse bad
 * combinations before Run starts, so Run does not test them again. One scene builder serves both
 * hosts, with and without a window, and either result passes through RunFaults.Finish.
 */
using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Commands;

/// <summary>`zelmark ads`: the local ad network's interstitial and rewarded video in the window, as the game shows them.</summary>
public sealed class AdsCommand : IVerb
{
    static readonly Option<string?> Show = new("--show")
    {
        Description = "Ask for this ad as soon as one is loaded: interstitial or rewarded",
        HelpName = "KIND",
    };

    static readonly Option<int?> Frames = new("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
    static readonly Option<FileInfo?> Screenshot = new("--screenshot") { Description = "With --frames: save the last frame as a PNG file", HelpName = "FILE.png" };
    static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (no drawing)" };
    static readonly Option<bool> Deterministic = new("--deterministic") { Description = "Failed loads drawn from a fixed seed: every run goes the same way" };
    static readonly Option<FileInfo?> Script = new("--script") { Description = "Feed the pointer from a script (FRAME down X Y, FRAME up)", HelpName = "FILE" };

    public static Command Create()
    {
        var cmd = new Command("ads", "Try the local ad network: an interstitial and a rewarded video over a plain screen");
        cmd.Add(Show);
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        cmd.Add(Script);
        cmd.Add(Deterministic);
        // The checks add their errors independently, so several mistakes show at once:
        // --screenshot with --headless and no --frames gives two messages.
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Show) is string s && s is not ("interstitial" or "rewarded")) r.AddError("--show must be interstitial or rewarded");
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
            if (r.GetValue(Script) is FileInfo f && !f.Exists) r.AddError("--script: file not found: " + f.FullName);
        });
        cmd.SetAction(Run);
        return cmd;
    }

    static int Run(ParseResult result)
    {
        CommonOptions.Apply(result);
        try
        {
            // Changes shared static state, so it is done before the scene is built.
            if (result.GetValue(Deterministic)) LocalAdStyle.Current.deterministic = true;
            // The last arm stands for a missing --show; other words were already refused by the
            // validator.
            AdKind? kind = result.GetValue(Show) switch { "interstitial" => AdKind.Interstitial, "rewarded" => AdKind.Rewarded, _ => null };
            ZelInputScript? script = null;
            if (result.GetValue(Script) is FileInfo f)
            {
                // Parsed before a host starts, so a malformed script ends with code 2 and no
                // window opens.
                try { script = ZelInputScript.Parse(File.ReadAllText(f.FullName)); }
                catch (FormatException e) { Console.Error.WriteLine("ads: " + e.Message); return 2; }
            }
            // Kept as a local function because the hosts need it at different moments: the
            // headless branch calls it once its host exists, the desktop launcher takes it as a
            // callback.
            void Scene()
            {
                LocalAdTool.Build(kind);
                script?.Install();
            }
            int? frames = result.GetValue(Frames);
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                Scene();
                // Without --frames the count is int.MaxValue, in effect no limit. This branch is
                // strict in either case, while a windowed run is strict only with --frames.
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict: true);
            }
            return RunFaults.Finish(DesktopLauncher.Run(Scene, frames, result.GetValue(Screenshot)?.FullName), strict: frames != null);
        }
        finally { Log.CloseFile(); }
    }
}
