using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Shows a building's camp by a second cue that needs no colour: the emblem next to its counter (circle,
/// square, triangle, diamond; a bar for nobody), tinted in the camp's colour.
/// </summary>
public class ZelCampMark : Behaviour
{
    public ZelBuild? build;
    public SpriteRenderer? emblem;
    public eCamp shown = (eCamp)(-1);

    protected override void LateUpdate()
    {
        if (build == null || emblem == null || build.camp == shown) return;
        shown = build.camp;
        emblem.sprite = ZelLookTextures.Emblem(shown);
        emblem.color = ZelLook.EmblemColor(shown);
    }
}
