using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// A short procedural animation of an effect, started each time its object is shown: a ring that grows
/// and fades, one that rises, a looping pulse, or a pop-in. Fading swaps in dimmer copies of the material
/// (made once per material and step), so playing allocates nothing.
/// </summary>
public class ZelLookAnim : Behaviour
{
    public enum Kind { Burst, Rise, Pulse, PopIn, Implode }

    public Kind kind;
    public float duration = 0.5f;
    public float from = 0.5f, to = 1.6f;
    public Renderer[] rends = Array.Empty<Renderer>();
    /// <summary>Burst to start once placed (pooled effects are moved after they are shown).</summary>
    public ParticleBurst? burst;
    /// <summary>Hide the renderers when done (one-shot effects that stay shown).</summary>
    public bool hideWhenDone = true;

    [CloneIgnore] float age;
    [CloneIgnore] bool started;
    [CloneIgnore] Material?[] bases = Array.Empty<Material?>();
    [CloneIgnore] Vector3 restPos;

    const int Steps = 12;
    static readonly Dictionary<Material, Material[]> fades = new(ReferenceEqualityComparer.Instance);
    /// <summary>Each dimmed copy's undimmed material: an effect shown again finds it without a walk over every fade.</summary>
    static readonly Dictionary<Material, Material> fadeOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of m at brightness (additive) or opacity (blended) step k of <see cref="Steps"/>.</summary>
    public static Material Fade(Material m, float k)
    {
        int s = Math.Clamp((int)MathF.Round(k * Steps), 0, Steps);
        if (s == Steps) return m;
        if (!fades.TryGetValue(m, out var arr))
        {
            arr = new Material[Steps];
            for (int i = 0; i < Steps; i++)
            {
                float f = i / (float)Steps;
                var c = m.Shader == ShaderKind.Additive ? m.Color * f : m.Color.WithAlpha(m.Color.A * f);
                arr[i] = new Material(m) { Name = m.Name + "_f" + i, Color = c, Shader = m.Shader == ShaderKind.Lit ? ShaderKind.Transparent : m.Shader };
            }
            fades[m] = arr;
            foreach (var f in arr) fadeOf[f] = m;
        }
        return arr[s];
    }

    protected override void OnEnable()
    {
        age = 0f;
        started = false;
        if (bases.Length != rends.Length) bases = new Material?[rends.Length];
        for (int i = 0; i < rends.Length; i++)
        {
            var r = rends[i];
            if (r == null) continue;
            // The effect's owner sets the material before showing it; remember it undimmed.
            var m = r.sharedMaterial;
            bases[i] = m != null && IsFade(m, out var orig) ? orig : m;
            r.Enabled = true;
        }
        restPos = Transform.LocalPosition;
        Apply(0f);
    }

    static bool IsFade(Material m, out Material? orig) => fadeOf.TryGetValue(m, out orig);

    protected override void LateUpdate()
    {
        if (!started)
        {
            started = true;
            burst?.Play();
        }
        if (kind != Kind.Pulse && age >= duration) return;
        age += Time.DeltaTime;
        float t = kind == Kind.Pulse ? age / duration % 1f : Math.Clamp(age / duration, 0f, 1f);
        Apply(t);
        if (kind != Kind.Pulse && age >= duration && hideWhenDone)
            for (int i = 0; i < rends.Length; i++) if (rends[i] != null) rends[i].Enabled = false;
    }

    void Apply(float t)
    {
        float e = 1f - (1f - t) * (1f - t);
        float scale, bright;
        switch (kind)
        {
            case Kind.Rise:
                scale = MathUtil.LerpUnclamped(from, to, e);
                bright = 1f - t;
                Transform.LocalPosition = restPos + new Vector3(0, 1.4f * e, 0);
                break;
            case Kind.Pulse:
                scale = from + (to - from) * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau));
                bright = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau);
                Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, age * 1.2f);
                break;
            case Kind.PopIn:
                // A little overshoot, then settle.
                scale = MathUtil.LerpUnclamped(from, to, e + 0.25f * MathF.Sin(t * MathF.PI));
                bright = 1f;
                break;
            case Kind.Implode:
                scale = MathUtil.LerpUnclamped(from, to, e);
                bright = MathF.Sin(MathF.Min(1f, t * 1.2f) * MathF.PI);
                break;
            default:
                scale = MathUtil.LerpUnclamped(from, to, e);
                bright = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
                break;
        }
        Transform.LocalScale = kind == Kind.PopIn ? new Vector3(scale, scale, scale) : new Vector3(scale, 1f, scale);
        for (int i = 0; i < rends.Length; i++)
        {
            var r = rends[i];
            var b = i < bases.Length ? bases[i] : null;
            if (r == null || b == null) continue;
            if (kind == Kind.PopIn) continue;
            ZelMatArrays.Apply(r, Fade(b, bright));
        }
    }
}
