using System.Numerics;

namespace Zelmark.Engine;

/// <summary>The small procedural motions an <see cref="Animator"/> can play.</summary>
public enum AnimMotion { None, Pulse, Bounce, Spin, Sway }

/// <summary>A motion that plays while a boolean parameter is true (or always, with no parameter).</summary>
public sealed class AnimState
{
    /// <summary>The parameter that switches it on; empty for the idle motion.</summary>
    public string Parameter = "";
    public AnimMotion Motion;
    /// <summary>Scale change (pulse), height (bounce), degrees (sway) or turns per second (spin).</summary>
    public float Amplitude = 0.1f;
    /// <summary>Seconds per cycle at speed 1.</summary>
    public float Period = 1f;
}

/// <summary>
/// Boolean parameters and a speed that drive small procedural animations of a transform: a pulse of its
/// scale, a bounce of its height, a spin or a sway about its up axis. The motion of the first state whose
/// parameter is true plays; otherwise the idle state (no parameter), else the rest pose. With no states set up,
/// any true parameter plays <see cref="DefaultState"/>. Speed 0 holds the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    // An animator has a parameter or two, asked every frame: a short list searched by reference first (the
    // names are literals) costs less than hashing the name.
    readonly List<string> boolNames = new();
    readonly List<bool> boolValues = new();
    public List<AnimState> states = new();
    /// <summary>The transform moved; the animator's own when null.</summary>
    public Transform? target;
    public float speed { get; set; } = 1f;
    public bool enabled { get => Enabled; set => Enabled = value; }

    [CloneIgnore] bool hasRest;
    [CloneIgnore] Vector3 restPos, restScale;
    [CloneIgnore] Quaternion restRot, restRotNormalized;
    [CloneIgnore] float phase, blend, spinAngle;
    [CloneIgnore] AnimState? current;

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i >= 0) boolValues[i] = value;
        else { boolNames.Add(name); boolValues.Add(value); }
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && boolValues[i];
    }

    int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var names = boolNames;
        // An ordinal compare returns at once for the same string object, which names from literals are.
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Adds a motion for a parameter ("" for idle); returns the animator for chaining.</summary>
    public Animator AddState(string parameter, AnimMotion motion, float amplitude, float period)
    {
        states.Add(new AnimState { Parameter = parameter, Motion = motion, Amplitude = amplitude, Period = period });
        return this;
    }

    /// <summary>The state playing now, or null at rest.</summary>
    public AnimState? CurrentState => current;

    Transform T => target ?? Transform;

    void CaptureRest()
    {
        var t = T;
        restPos = t.LocalPosition; restScale = t.LocalScale; restRot = t.LocalRotation;
        restRotNormalized = Quaternion.Normalize(restRot);
        hasRest = true;
    }

    protected internal override void Start() { if (!hasRest) CaptureRest(); }

    protected internal override void OnDisable()
    {
        if (!hasRest || blend == 0f) return;
        blend = 0f; current = null;
        var t = T;
        t.LocalPosition = restPos; t.LocalScale = restScale; t.LocalRotation = restRot;
    }

    /// <summary>Played for any true parameter when no states are set up: a gentle pulse.</summary>
    public static readonly AnimState DefaultState = new() { Parameter = "*", Motion = AnimMotion.Pulse, Amplitude = 0.08f, Period = 0.6f };

    AnimState? Pick()
    {
        if (states.Count == 0)
        {
            for (int i = 0; i < boolValues.Count; i++) if (boolValues[i]) return DefaultState;
            return null;
        }
        AnimState? idle = null;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Parameter.Length == 0) { idle ??= s; continue; }
            if (GetBool(s.Parameter)) return s;
        }
        return idle;
    }

    protected internal override void Update()
    {
        if (!hasRest) CaptureRest();
        float dt = Time.DeltaTime * speed;
        if (dt == 0f) return;
        var next = Pick();
        if (!ReferenceEquals(next, current))
        {
            // Ease out of the old motion before the new one starts.
            blend = MathF.Max(0f, blend - dt * 8f);
            if (blend > 0f && current != null) { Apply(current, blend); return; }
            if (current != null) Apply(null, 0f);
            current = next; phase = 0f;
        }
        if (current == null || current.Motion == AnimMotion.None)
        {
            // At rest the pose belongs to whoever moves the object; keep following it.
            if (blend > 0f) { blend = 0f; Apply(null, 0f); }
            CaptureRest();
            return;
        }
        if (blend == 0f) CaptureRest();
        blend = MathF.Min(1f, blend + dt * 8f);
        phase += dt / MathF.Max(0.01f, current.Period);
        phase -= MathF.Floor(phase);
        if (current.Motion == AnimMotion.Spin) spinAngle = (spinAngle + dt * current.Amplitude * 360f) % 360f;
        Apply(current, blend);
    }

    void Apply(AnimState? s, float w)
    {
        var t = T;
        var pos = restPos; var scale = restScale; var rot = restRot;
        if (s != null)
        {
            float wave = MathF.Sin(phase * MathF.Tau);
            switch (s.Motion)
            {
                case AnimMotion.Pulse: scale = restScale * (1f + s.Amplitude * w * (0.5f + 0.5f * wave)); break;
                case AnimMotion.Bounce: pos = restPos + Vector3.UnitY * (s.Amplitude * w * MathF.Abs(wave)); break;
                case AnimMotion.Spin: rot = restRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinAngle * MathUtil.Deg2Rad * w); break;
                case AnimMotion.Sway: rot = restRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Amplitude * w * wave * MathUtil.Deg2Rad); break;
            }
        }
        if (t.GetType() != typeof(Transform))
        {
            t.LocalPosition = pos; t.LocalScale = scale; t.LocalRotation = rot;
            return;
        }
        // What a motion leaves at rest is not written again: a transform that does not change stays clean for
        // whoever reads it. Skipped only where the write would store exactly what is there (the turn as normalised).
        if (!Same(pos, t.LocalPosition)) t.LocalPosition = pos;
        if (!Same(scale, t.LocalScale)) t.LocalScale = scale;
        if (!Same(rot, restRot) || !Same(t.LocalRotation, restRotNormalized)) t.LocalRotation = rot;
    }

    static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    static bool Same(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
