using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// Short feedback for a moment that matters (the player takes a building). A desktop has no haptic motor, so
/// the camera showing the board shakes instead: a few pixels for a fraction of a second, never enough to move the board
/// out from under the pointer. Rate-limited on real time and off with the vibration setting.
/// </summary>
public class Vibrate : MonoSingleton<Vibrate>
{
    /// <summary>The vibration setting, handed in by the game's settings (it reads them live); on while nobody has said.</summary>
    public static Func<bool>? IsOn;

    /// <summary>Largest offset of the view in screen pixels.</summary>
    public const float MaxShakePixels = 4f;

    /// <summary>The camera to shake (the one showing the board); the main camera when none is set.</summary>
    public Camera? view;

    /// <summary>Real time in seconds of the last vibration.</summary>
    public float last = float.NegativeInfinity;

    /// <summary>One pattern: pulses of a length and strength with gaps between them.</summary>
    readonly record struct Pattern(float Pixels, float Pulse, float Gap, int Count)
    {
        public float Length => Count * Pulse + (Count - 1) * Gap;
    }

    static readonly Pattern Plain = new(3f, 0.16f, 0f, 1);
    static readonly Pattern Warning = new(3f, 0.09f, 0.07f, 2);
    static readonly Pattern Failure = new(MaxShakePixels, 0.08f, 0.05f, 3);
    static readonly Pattern Light = new(1.5f, 0.08f, 0f, 1);

    Pattern current;
    float started = -1f;
    Camera? shaken;
    Vector3 basePos, appliedPos;

    /// <summary>True while a shake is in progress.</summary>
    public bool IsShaking => started >= 0f;

    public override void Dispose() => Settle();

    /// <summary>lv 0: plain; 1: warning; 2: failure; anything else: a light tap. Dropped within dt seconds of the last one.</summary>
    public void Play(int lv, float dt)
    {
        if (IsOn != null && !IsOn()) return;
        float now = Time.RealtimeSinceStartup;
        if (now - last < dt) return;
        current = lv switch { 0 => Plain, 1 => Warning, 2 => Failure, _ => Light };
        started = now;
        last = now;
    }

    /// <summary>The offset in screen pixels at t seconds into a pattern.</summary>
    static Vector2 Offset(in Pattern p, float t)
    {
        if (t < 0f || t >= p.Length) return Vector2.Zero;
        float period = p.Pulse + p.Gap;
        int pulse = Math.Min((int)(t / period), p.Count - 1);
        float u = t - pulse * period;
        if (u >= p.Pulse) return Vector2.Zero;
        // Each pulse swells and dies away smoothly; two close frequencies give an irregular, unrhythmic wobble.
        float env = MathF.Sin(MathF.PI * u / p.Pulse);
        float a = p.Pixels * env;
        var v = new Vector2(MathF.Sin(t * 2f * MathF.PI * 31f), 0.7f * MathF.Sin(t * 2f * MathF.PI * 23f + 1.3f));
        float len = v.Length();
        return len > 1f ? v * (a / len) : v * a;
    }

    protected override void LateUpdate()
    {
        if (!IsShaking) return;
        if (IsOn != null && !IsOn()) { Settle(); return; }
        float t = Time.RealtimeSinceStartup - started;
        if (t >= current.Length) { Settle(); return; }
        var cam = view && view!.IsActiveAndEnabled ? view : Camera.Main;
        if (cam == null) return;
        // Local position: it reads back exactly what was written, so the resting place never drifts.
        var tr = cam.Transform;
        if (!ReferenceEquals(cam, shaken)) { Settle(keepShake: true); shaken = cam; basePos = tr.LocalPosition; }
        // Someone else moved the camera meanwhile (a framing move): that is the new resting place.
        else if (tr.LocalPosition != appliedPos) basePos = tr.LocalPosition;
        var px = Offset(current, t);
        float perPixel = WorldPerPixel(cam);
        var rot = tr.LocalRotation;
        appliedPos = basePos + Vector3.Transform(Vector3.UnitX, rot) * (px.X * perPixel) + Vector3.Transform(Vector3.UnitY, rot) * (px.Y * perPixel);
        tr.LocalPosition = appliedPos;
    }

    /// <summary>World units a pixel spans on the board (the ground plane y = 0) seen by the camera.</summary>
    static float WorldPerPixel(Camera cam)
    {
        float h = Math.Max(1f, cam.PixelHeight);
        if (cam.Orthographic) return 2f * cam.OrthographicSize / h;
        var fwd = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        float y = cam.Transform.Position.Y;
        float depth = fwd.Y < -0.05f && y > 0f ? y / -fwd.Y : 10f;
        return 2f * depth * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) / h;
    }

    /// <summary>Puts the camera back where it rests.</summary>
    void Settle(bool keepShake = false)
    {
        if (shaken && shaken!.Transform.LocalPosition == appliedPos) shaken.Transform.LocalPosition = basePos;
        shaken = null;
        if (!keepShake) started = -1f;
    }

    protected override void OnDisable() => Settle();

    protected override void OnDestroy() => Settle();
}
