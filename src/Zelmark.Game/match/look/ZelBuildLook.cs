using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Keeps a building's look in step with its state after the logic has run: body and accent tones of its
/// camp, the counter plate's colour and shape, icy tones while frozen, a pop of the counter when it changes hands.
/// The only painter of the building's materials; it repaints when the camp or the frost changes.
/// </summary>
public class ZelBuildLook : Behaviour
{
    public ZelBuild? build;
    public Renderer[] bodyRends = Array.Empty<Renderer>();
    public Renderer[] accentRends = Array.Empty<Renderer>();
    public Renderer? glow;
    public SpriteRenderer? plate;
    public TextMesh? count;
    public SceneObject? popNode;

    [CloneIgnore] int shownCamp = -1;
    [CloneIgnore] bool shownFrozen;
    [CloneIgnore] float popAge = 10f;

    /// <summary>Camp whose look is shown (tests).</summary>
    public eCamp ShownCamp => (eCamp)Math.Max(0, shownCamp);

    protected override void LateUpdate()
    {
        var b = build;
        if (b == null) return;
        var camp = b.camp;
        bool frozen = b.isFrozen;
        if ((int)camp != shownCamp || frozen != shownFrozen)
        {
            if ((int)camp != shownCamp && shownCamp >= 0) popAge = 0f;
            shownCamp = (int)camp;
            shownFrozen = frozen;
            Paint(camp, frozen);
        }
        if (popNode != null && popAge < 0.35f)
        {
            popAge += Time.UnscaledDeltaTime;
            float t = Math.Clamp(popAge / 0.35f, 0f, 1f);
            float s = 1f + 0.45f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
            popNode.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    void Paint(eCamp camp, bool frozen)
    {
        var bodyMat = frozen ? ZelLook.IceBody : ZelLook.Body(camp);
        var accentMat = frozen ? ZelLook.IceAccent : ZelLook.Accent(camp);
        for (int i = 0; i < bodyRends.Length; i++) ZelMatArrays.Apply(bodyRends[i], bodyMat);
        for (int i = 0; i < accentRends.Length; i++) ZelMatArrays.Apply(accentRends[i], accentMat);
        if (glow != null) ZelMatArrays.Apply(glow, ZelLook.Glow(frozen ? eCamp.None : camp));
        if (plate != null)
        {
            var sp = ZelLookTextures.Plate(ZelLook.CampMark(camp));
            if (!ReferenceEquals(plate.sprite, sp)) plate.sprite = sp;
            var c = frozen ? Color.Lerp(ZelLook.CampColor(camp), ZelLook.Ice, 0.6f) : ZelLook.CampColor(camp);
            plate.color = Color.Lerp(c, Color.Black, 0.18f);
        }
    }

    public bool ShowsFrozen => shownFrozen;
}
