using System.CommandLine;
using brio;
using Zelmark.Engine;

namespace Zelmark.Commands;

/// <summary>`zelmark gallery`: the widget gallery, the place to see and try the lists and widgets.</summary>
public sealed class GalleryCommand : IVerb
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

    static readonly Option<bool> DemoDrag = new("--demo-drag")
    {
        Description = "Script the pointer: flick the loop list after half a second, then tap a grid tile",
    };

    static readonly Option<bool> DemoPanel = new("--demo-panel")
    {
        Description = "Script the pointer: open the panel with its button, then flip its toggle",
    };

    public static Command Create()
    {
        var cmd = new Command("gallery", "Show every list and widget of the view framework with sample data");
        cmd.Add(Frames);
        cmd.Add(Screenshot);
        cmd.Add(Headless);
        cmd.Add(DemoDrag);
        cmd.Add(DemoPanel);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Frames) is int n && n < 1) r.AddError("--frames must be at least 1");
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null) r.AddError("--screenshot needs --frames");
            if (r.GetValue(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs the window; drop --headless");
            if (r.GetValue(DemoDrag) && r.GetValue(DemoPanel)) r.AddError("--demo-drag and --demo-panel are two scripts: pick one");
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
            bool demo = result.GetValue(DemoDrag), demoPanel = result.GetValue(DemoPanel);
            void Scene()
            {
                var gallery = GalleryScene.Build();
                if (demo) GalleryDemo.Install(gallery);
                else if (demoPanel) GalleryDemo.InstallPanel(gallery);
            }
            if (result.GetValue(Headless))
            {
                var host = new HeadlessHost();
                Scene();
                return RunFaults.Finish(host.Run(frames ?? int.MaxValue), strict: true);
            }
            return RunFaults.Finish(DesktopLauncher.Run(Scene, frames, result.GetValue(Screenshot)?.FullName), strict: frames != null);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
