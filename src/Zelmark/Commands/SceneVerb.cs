using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Commands;

/// <summary>
/// What a verb that shows one scene shares (the gallery, the showcase): --frames, --screenshot and
/// --headless with their checks, and the run in a window or headless.
/// </summary>
public sealed class SceneVerb
{
    public readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run this many frames, then exit (smoke tests)",
        HelpName = "N",
    };

    public readonly Option<FileInfo?> Screenshot = new("--screenshot")
    {
        Description = "With --frames: save the last frame as a PNG file",
        HelpName = "FILE.png",
    };

    public readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window (no drawing)",
    };

    public readonly Option<FileInfo?> Script = new("--script")
    {
        Description = "Feed the pointer and keys from a script (FRAME down X Y, FRAME key K, FRAME shot FILE, ...)",
        HelpName = "FILE",
    };

    readonly bool scripted;

    /// <param name="scripted">The verb takes --script (a verb that installs a script of its own adds its own option).</param>
    public SceneVerb(bool scripted = false) => this.scripted = scripted;

    public Command Create(string name, string description)
    {
        var cmd = new Command(name, description);
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        if (scripted) cmd.Add(Script);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
            if (scripted && r.GetValue(Script) is FileInfo f && !f.Exists) r.AddError("--script: file not found: " + f.FullName);
        });
        return cmd;
    }

    /// <summary>
    /// Builds the scene once its host exists and runs it; a run of counted frames fails when a frame threw.
    /// A check, run before any window opens, may end the run with its exit code instead.
    /// </summary>
    public int Run(ParseResult result, Action scene, Func<int?>? check = null)
    {
        CommonOptions.Apply(result);
        try
        {
            if (CommonOptions.CheckGameData() is int missing) return missing;
            if (check?.Invoke() is int refused) return refused;
            ZelInputScript? script = null;
            if (scripted && result.GetValue(Script) is FileInfo file)
            {
                string? bad = null;
                try { script = ZelInputScript.Load(file.FullName); }
                catch (FormatException e) { bad = "--script: " + e.Message; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bad = "--script: " + file.FullName + ": " + e.Message; }
                if (bad != null) return UsageError.Report(bad, UsageError.CommandPath(result.CommandResult), Console.Error);
            }
            void Build() { scene(); script?.Install(); }
            int? frames = result.GetValue(Frames);
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                Build();
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict: true);
            }
            return RunFaults.Finish(DesktopLauncher.Run(Build, frames, result.GetValue(Screenshot)?.FullName), strict: frames != null || script != null);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
