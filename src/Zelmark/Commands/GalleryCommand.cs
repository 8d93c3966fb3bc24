/*
 * Shows the widget gallery in the window, optionally with a scripted pointer demo. Create sets up
 * the options and their checks, and its action passes SceneVerb a callback that builds the scene
 * and then installs the chosen demo.
 */
using System.CommandLine;
using brio;
using Zelmark.Engine;

namespace Zelmark.Commands;

/// <summary>`zelmark gallery`: the widget gallery, the place to see and try the lists and widgets.</summary>
public sealed class GalleryCommand : IVerb
{
    static readonly SceneVerb Verb = new(scripted: true);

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
        var cmd = Verb.Create("gallery", "Show every list and widget of the view framework with sample data");
        cmd.Add(DemoDrag);
        cmd.Add(DemoPanel);
        // At most one source may drive the pointer: the two demos exclude each other, and either
        // one excludes --script.
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(DemoDrag) && r.GetValue(DemoPanel)) r.AddError("--demo-drag and --demo-panel are two scripts: pick one");
            if ((r.GetValue(DemoDrag) || r.GetValue(DemoPanel)) && r.GetValue(Verb.Script) != null) r.AddError("--script and a --demo option both script the pointer: pick one");
        });
        cmd.SetAction(r =>
        {
            bool demo = r.GetValue(DemoDrag), demoPanel = r.GetValue(DemoPanel);
            return Verb.Run(r, () =>
            {
                // The gallery has to be built first, because a demo is installed on it; with
                // neither flag it is left without one.
                var gallery = GalleryScene.Build();
                if (demo) GalleryDemo.Install(gallery);
                else if (demoPanel) GalleryDemo.InstallPanel(gallery);
            });
        });
        return cmd;
    }
}
