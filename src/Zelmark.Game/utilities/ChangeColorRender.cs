using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Lets the colour of the renderers under its object drift towards a new random colour every
/// <see cref="interval"/> seconds, closing a tenth of the gap each frame (so faster at higher frame rates).
/// </summary>
public sealed class ChangeColorRender : Behaviour
{
    public float interval = 10f;
    public string key = "_Color";
    public float curTime;
    public Material? mat;
    public Renderer[] rend = Array.Empty<Renderer>();
    [CloneIgnore] public MaterialPropertyBlock? block;
    public Color color;
    public Color cur;

    protected override void Start()
    {
        rend = GetComponentsInChildren<Renderer>(true);
        block = new MaterialPropertyBlock();
        curTime = 0;
        cur = color = mat?.GetColor(key) ?? Color.White;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        curTime += dt;
        if (curTime >= interval)
        {
            curTime = 0;
            var p = Rand.OnUnitSphere;
            color = new Color(p.X, p.Y, p.Z, 1f);
        }
        if (cur == color) return;
        cur = Drift(cur, color);
        block ??= new MaterialPropertyBlock();
        block.SetColor(key, cur);
        foreach (var r in rend) block.Apply(r);
    }

    /// <summary>One frame of drift: a tenth of the remaining distance, unclamped.</summary>
    public static Color Drift(Color cur, Color goal) => new(
        cur.R + 0.1f * (goal.R - cur.R), cur.G + 0.1f * (goal.G - cur.G),
        cur.B + 0.1f * (goal.B - cur.B), cur.A + 0.1f * (goal.A - cur.A));
}
