namespace brio.Synth;

/// <summary>Small building blocks for the game's sounds: oscillators, noise, envelopes, filters, mixing.</summary>
public static class Dsp
{
    const int TableBits = 12, TableSize = 1 << TableBits;
    static readonly float[] sine = MakeSine();

    static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (1 = a full cycle), from a table.</summary>
    public static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        double x = f * TableSize;
        int i = (int)x;
        float u = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * u;
    }

    /// <summary>Frequency of a MIDI note (69 = A 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Rises from 0 over attack seconds, then falls away exponentially with the given time constant.</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>0 → 1 → 0 in a raised-cosine window of the given length, with rise and fall times.</summary>
    public static float Window(float t, float length, float rise, float fall)
    {
        if (t <= 0f || t >= length) return 0f;
        float a = t < rise ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / rise) : 1f;
        float r = length - t;
        float b = r < fall ? 0.5f - 0.5f * MathF.Cos(MathF.PI * r / fall) : 1f;
        return a * b;
    }

    /// <summary>Fades the first and last samples so a sound starts and ends at rest (no click).</summary>
    public static void Edges(float[] s, int rate, float inSeconds = 0.003f, float outSeconds = 0.02f)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * rate)), b = Math.Min(s.Length, (int)(outSeconds * rate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        if (s.Length > 0) { s[0] = 0f; s[^1] = 0f; }
    }

    /// <summary>Scales so the loudest sample has the given level.</summary>
    public static void Peak(float[] s, float level)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0f) return;
        float k = level / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    public static short[] ToPcm16(float[] s)
    {
        var r = new short[s.Length];
        for (int i = 0; i < s.Length; i++) r[i] = (short)Math.Clamp(MathF.Round(s[i] * 32767f), -32767f, 32767f);
        return r;
    }
}

/// <summary>A repeatable noise source (xorshift), so every build of a sound is the same.</summary>
public struct Noise
{
    uint state;
    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>White noise in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A value in 0..n-1.</summary>
    public int Below(int n) { Next(); return (int)(state % (uint)n); }
}

/// <summary>A one-pole low-pass filter.</summary>
public struct LowPass
{
    float y, a;
    public LowPass(float cutoff, int rate) { y = 0f; a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate); }
    public void SetCutoff(float cutoff, int rate) => a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
    public float Step(float x) => y += a * (x - y);
}

/// <summary>A two-pole resonant band-pass (state-variable filter).</summary>
public struct BandPass
{
    float low, band;
    public float Step(float x, float centre, float q, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, rate * 0.2f) / rate);
        float damp = 1f / MathF.Max(q, 0.5f);
        low += f * band;
        float high = x - low - damp * band;
        band += f * high;
        return band;
    }
}

/// <summary>A sine oscillator by rotation: two multiplies a sample instead of a sine.</summary>
public struct Osc
{
    double c, s;
    readonly double cw, sw;
    public Osc(double freq, int rate, double phase = 0)
    {
        double w = 2 * Math.PI * freq / rate;
        cw = Math.Cos(w); sw = Math.Sin(w);
        c = Math.Cos(phase); s = Math.Sin(phase);
    }

    /// <summary>The cosine at the sample last returned.</summary>
    public readonly float Cos => (float)c;

    /// <summary>The sine at this sample, then one step on.</summary>
    public float Next()
    {
        float v = (float)s;
        double nc = c * cw - s * sw;
        s = s * cw + c * sw;
        c = nc;
        return v;
    }
}
