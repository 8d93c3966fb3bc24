using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Commands;

/// <summary>`zelmark showcase`: the visual and gameplay utilities in one scene, a corner each.</summary>
public sealed class ShowcaseCommand : IVerb
{
    static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run this many frames, then exit (smoke tests)",
        HelpName = "N",
    };

    static readonly Option<FileInfo?> Screenshot = new("--screenshot")
    {
        Description = "With --frames: save the last frame as a PNG file",
        HelpName = "FILE.png",
    };

    static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window (no drawing)",
    };

    public static Command Create()
    {
        var cmd = new Command("showcase", "Show the visual and gameplay utilities: projectiles, a breakable crate, camera glides, the tile field, paths, behaviours");
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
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
            int? frames = result.GetValue(Frames);
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                ShowcaseScene.Build();
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict: true);
            }
            return RunFaults.Finish(DesktopLauncher.Run(() => ShowcaseScene.Build(), frames, result.GetValue(Screenshot)?.FullName), strict: frames != null);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
