namespace brio.Synth;

/// <summary>
/// The game's short sounds, made from sines and noise. Each is normalised to its own peak level; the levels
/// are set so that music, a clash of hits and the odd capture together stay well under full scale.
/// </summary>
public static class Effects
{
    public const int Rate = 44100;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    static float[] Finish(float[] s, float peak)
    {
        Dsp.Edges(s, Rate);
        Dsp.Peak(s, peak);
        return s;
    }

    /// <summary>A soft hit: a low thump that drops in pitch with a little filtered grit on top.</summary>
    public static float[] Bomb()
    {
        var s = Buffer(0.24f);
        var noise = new Noise(11);
        var lp = new LowPass(1400f, Rate);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 58f + 110f * MathF.Exp(-t / 0.028f);
            phase += f / Rate;
            float body = Dsp.Sin(phase) * Dsp.Hit(t, 0.003f, 0.055f);
            float grit = lp.Step(noise.Next()) * Dsp.Hit(t, 0.001f, 0.012f);
            s[i] = body + 0.9f * grit;
        }
        return Finish(s, 0.22f);
    }

    /// <summary>A bell: partials at the given ratios with their own levels and decays.</summary>
    static void Bell(float[] s, float start, float freq, float level, float decay, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels)
    {
        int i0 = (int)(start * Rate);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = freq * ratios[p], d = decay / (1f + p * 0.9f), l = level * levels[p];
            if (f > Rate * 0.45f) continue;
            int n = Math.Min(s.Length - i0, (int)(d * 7f * Rate));
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                s[i0 + i] += l * Dsp.Sin(f * (double)t) * Dsp.Hit(t, 0.002f, d);
            }
        }
    }

    static readonly float[] Warm = { 1f, 2f, 3.01f }, WarmLv = { 1f, 0.28f, 0.1f };
    static readonly float[] Metal = { 1f, 2.76f, 5.4f }, MetalLv = { 1f, 0.3f, 0.12f };

    /// <summary>A building taken: two bright bell notes, a fifth apart, rising.</summary>
    public static float[] Capture()
    {
        var s = Buffer(0.7f);
        Bell(s, 0f, Dsp.Note(81), 1f, 0.22f, Warm, WarmLv);       // A5
        Bell(s, 0.085f, Dsp.Note(88), 0.9f, 0.3f, Warm, WarmLv);  // E6
        return Finish(s, 0.32f);
    }

    /// <summary>A line drawn: a short soft blip gliding up.</summary>
    public static float[] Line()
    {
        var s = Buffer(0.17f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 520f + 300f * (1f - MathF.Exp(-t / 0.04f));
            phase += f / Rate;
            s[i] = (Dsp.Sin(phase) + 0.2f * Dsp.Sin(2 * phase)) * Dsp.Hit(t, 0.006f, 0.045f);
        }
        return Finish(s, 0.24f);
    }

    /// <summary>A line refused: two low, muffled notes stepping down.</summary>
    public static float[] Refuse()
    {
        var s = Buffer(0.3f);
        var lp = new LowPass(1200f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < 2; k++)
            {
                float u = t - k * 0.12f;
                if (u < 0f) continue;
                float f = k == 0 ? 311f : 233f;
                double ph = f * (double)u;
                v += (Dsp.Sin(ph) + 0.3f * Dsp.Sin(3 * ph)) * Dsp.Hit(u, 0.004f, 0.05f);
            }
            s[i] = lp.Step(v);
        }
        return Finish(s, 0.24f);
    }

    /// <summary>A line cut: a quick swish of noise sweeping down.</summary>
    public static float[] Cut()
    {
        var s = Buffer(0.22f);
        var noise = new Noise(23);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float centre = 700f + 3200f * MathF.Exp(-t / 0.05f);
            s[i] = bp.Step(noise.Next(), centre, 3f, Rate) * Dsp.Window(t, 0.2f, 0.015f, 0.15f);
        }
        return Finish(s, 0.22f);
    }

    /// <summary>A button press: a short, soft wooden tick.</summary>
    public static float[] Click()
    {
        var s = Buffer(0.07f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Dsp.Sin(1350.0 * t) * Dsp.Hit(t, 0.001f, 0.01f) + 0.6f * Dsp.Sin(640.0 * t) * Dsp.Hit(t, 0.0015f, 0.018f);
        }
        return Finish(s, 0.3f);
    }

    /// <summary>Coins landing: two small metallic pings.</summary>
    public static float[] Coin()
    {
        var s = Buffer(0.45f);
        Bell(s, 0f, Dsp.Note(95), 1f, 0.1f, Metal, MetalLv);       // B6
        Bell(s, 0.06f, Dsp.Note(100), 0.8f, 0.14f, Metal, MetalLv); // E7
        return Finish(s, 0.22f);
    }

    /// <summary>Victory: a rising arpeggio that opens into a held major chord with a shimmer on top.</summary>
    public static float[] Victory()
    {
        var s = Buffer(2.8f);
        int[] arp = { 74, 78, 81, 86 }; // D5 F#5 A5 D6
        for (int k = 0; k < arp.Length; k++) Bell(s, k * 0.12f, Dsp.Note(arp[k]), 0.8f, 0.35f, Warm, WarmLv);
        // The held chord: soft detuned sines swelling in and dying away.
        int[] chord = { 62, 69, 74, 78, 81 }; // D4 A4 D5 F#5 A5
        int c0 = (int)(0.5f * Rate);
        for (int i = c0; i < s.Length; i++)
        {
            float t = (i - c0) / (float)Rate;
            float env = Dsp.Window(t, 2.3f, 0.08f, 1.6f);
            if (env <= 0f) continue;
            float v = 0f;
            foreach (var n in chord)
            {
                double f = Dsp.Note(n);
                v += Dsp.Sin(f * t) + 0.5f * Dsp.Sin(f * 1.003 * t) + 0.25f * Dsp.Sin(2 * f * t);
            }
            s[i] += 0.18f * env * v;
        }
        for (int k = 0; k < 5; k++) Bell(s, 0.55f + k * 0.17f, Dsp.Note(93 + (k % 2) * 5), 0.25f, 0.25f, Metal, MetalLv);
        return Finish(s, 0.5f);
    }
}
