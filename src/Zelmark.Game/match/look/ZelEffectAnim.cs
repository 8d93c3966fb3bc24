using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// A short procedural animation of an effect object, restarted each time the object is shown: a ring that
/// bursts outwards, one that rises, or a steady pulse. Runs on frame time so it plays during a pause too.
/// </summary>
public class ZelEffectAnim : Behaviour
{
    public enum Mode { Burst, Rise, Pulse, Spin }

    public Mode mode;
    /// <summary>Seconds of one play (or one pulse period).</summary>
    public float duration = 0.6f;
    public Vector3 baseScale = Vector3.One;
    public Vector3 basePos;
    public float from = 0.5f, to = 1.6f;
    public Renderer[] rends = Array.Empty<Renderer>();
    public float t;

    protected override void OnEnable()
    {
        t = 0;
        foreach (var r in rends) r.Enabled = true;
        Apply();
    }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.UnscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        float k = duration > 0 ? t / duration : 1f;
        switch (mode)
        {
            case Mode.Pulse:
                float s = 1f + 0.12f * MathF.Sin(k * MathF.PI * 2f);
                Transform.LocalScale = baseScale * s;
                return;
            case Mode.Spin:
                Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI * 2f);
                Transform.LocalScale = baseScale * (1f + 0.06f * MathF.Sin(k * MathF.PI * 4f));
                return;
        }
        if (k >= 1f)
        {
            // Done: hidden until shown again.
            t = -1;
            foreach (var r in rends) r.Enabled = false;
            return;
        }
        float e = 1f - (1f - k) * (1f - k);
        float grow = from + (to - from) * e;
        // Thins out as it ends, so it fades without a per-object colour.
        float thin = 1f - k * k;
        Transform.LocalScale = new Vector3(baseScale.X * grow, baseScale.Y * thin, baseScale.Z * grow);
        Transform.LocalPosition = mode == Mode.Rise ? basePos + new Vector3(0, 1.6f * e, 0) : basePos;
        if (mode == Mode.Burst && k > 0.7f)
        {
            float sh = (1f - k) / 0.3f;
            Transform.LocalScale = new Vector3(baseScale.X * grow, baseScale.Y * sh, baseScale.Z * grow);
        }
    }
}
