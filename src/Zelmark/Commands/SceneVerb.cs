using System.CommandLine;
using Zelmark.Engine;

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

    public Command Create(string name, string description)
    {
        var cmd = new Command(name, description);
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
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
            int? frames = result.GetValue(Frames);
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                scene();
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict: true);
            }
            return RunFaults.Finish(DesktopLauncher.Run(scene, frames, result.GetValue(Screenshot)?.FullName), strict: frames != null);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
