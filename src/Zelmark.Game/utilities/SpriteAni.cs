/*
 * Fades a sprite in repeating cycles. Awake makes the timer and records the sprite's colour,
 * OnEnable rewinds the timer, and Update restarts it once complete and turns its progress into
 * alpha.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>A sprite hidden for <see cref="interval"/> ms, then faded along <see cref="curve"/> for <see cref="time"/> ms, on real time.</summary>
public sealed class SpriteAni : Behaviour
{
    public SpriteRenderer? sp;
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public int time = 1000;
    public int interval = 2000;
    [CloneIgnore] public CDDataRender? cd;
    public Color col = Color.White;

    protected override void Awake()
    {
        sp ??= GetComponent<SpriteRenderer>();
        cd = new CDDataRender(time, interval);
        // Read once as the base colour: Update rewrites the sprite from it, so a tint set on the
        // sprite later is lost.
        if (sp != null) col = sp.color;
    }

    protected override void OnEnable() => cd?.Reset();

    protected override void OnCloned() { base.OnCloned(); cd = null; }

    protected override void Update()
    {
        if (cd == null) return;
        if (cd.IsComplete) cd.Reset();
        if (sp == null) return;
        if (cd.IsRuning)
        {
            sp.color = col.WithAlpha(curve.Evaluate(cd.progress));
            sp.Enabled = true;
        }
        else sp.Enabled = false;
    }
}
