using System.CommandLine;
using Zelmark.Game.Utilities;

namespace Zelmark.Commands;

/// <summary>`zelmark showcase`: the visual and gameplay utilities in one scene, a corner each.</summary>
public sealed class ShowcaseCommand : IVerb
{
    static readonly SceneVerb Verb = new(scripted: true);

    public static Command Create()
    {
        var cmd = Verb.Create("showcase", "Show the visual and gameplay utilities: projectiles, a breakable crate, camera glides, the tile field, paths, behaviours");
        cmd.SetAction(r => Verb.Run(r, () => ShowcaseScene.Build()));
        return cmd;
    }
}
