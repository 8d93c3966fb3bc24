namespace brio;

/// <summary>A key of a curve: a value at a time, with the slopes it leaves and enters with.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0, 0) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>How a curve continues before its first key and after its last.</summary>
public enum WrapMode
{
    Clamp = 0,
    /// <summary>The curve repeats with its key span as the period.</summary>
    Loop = 1,
}

/// <summary>A value over time through keys joined by cubic Hermite segments (allocation-free to evaluate).</summary>
public class AnimationCurve
{
    public Keyframe[] keys;
    public WrapMode preWrapMode = WrapMode.Clamp, postWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    public int length => keys.Length;

    public float Evaluate(float t)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        if (n == 1) return keys[0].value;
        float t0 = keys[0].time, t1 = keys[n - 1].time, span = t1 - t0;
        if (t < t0)
        {
            if (preWrapMode == WrapMode.Loop && span > 0) t = t1 - Repeat(t0 - t, span);
            else return keys[0].value;
        }
        else if (t > t1)
        {
            if (postWrapMode == WrapMode.Loop && span > 0) t = t0 + Repeat(t - t0, span);
            else return keys[n - 1].value;
        }
        int i = 0;
        while (i < n - 2 && t > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float u = (t - a.time) / dt, u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;
}
