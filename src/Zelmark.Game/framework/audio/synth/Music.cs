namespace brio.Synth;

/// <summary>
/// The background music "bg": a calm 64-second loop in D major at 60 beats a minute. A warm pad moves through
/// eight chords, a soft bass marks the bars, and a bell melody drawn from the pentatonic scale comes and
/// goes, so the loop breathes instead of repeating a short figure. Everything is written around a ring: a note
/// or reverb tail that runs past the end continues at the start, so the loop has no seam to hear.
/// </summary>
public static class Music
{
    public const int Rate = 32000;
    public const float Beat = 1f;          // seconds a beat
    public const int Bars = 16;
    public const float Seconds = Bars * 4 * Beat;

    // Pad voicings (MIDI) and bass roots of the eight chords, two bars each.
    static readonly int[][] Pads =
    {
        new[] { 54, 57, 61, 64 }, // Dmaj9
        new[] { 57, 59, 62, 66 }, // Bm7
        new[] { 55, 59, 62, 66 }, // Gmaj7
        new[] { 57, 62, 64, 69 }, // Asus4
        new[] { 57, 61, 64, 66 }, // F#m7
        new[] { 57, 59, 62, 66 }, // Bm7
        new[] { 55, 59, 62, 64 }, // Em7
        new[] { 57, 62, 64, 67 }, // A7sus4
    };
    static readonly int[] Roots = { 38, 35, 43, 45, 42, 35, 40, 45 };
    static readonly int[] Pentatonic = { 69, 71, 74, 76, 78, 81, 83, 86 }; // A4 .. D6

    /// <summary>Interleaved stereo samples of the whole loop, peak at the given level.</summary>
    public static float[] Render(float peak = 0.38f)
    {
        int n = (int)(Seconds * Rate);
        var l = new float[n];
        var r = new float[n];
        Pad(l, r);
        Bass(l, r);
        Melody(l, r);
        Shaker(l, r);
        var (wl, wr) = Reverb(l, r);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            s[2 * i] = l[i] + 0.32f * wl[i];
            s[2 * i + 1] = r[i] + 0.32f * wr[i];
        }
        Dsp.Peak(s, peak);
        return s;
    }

    static int Wrap(int i, int n) => i >= n ? i - n : i;

    static void Pad(float[] l, float[] r)
    {
        int n = l.Length;
        float chordLen = 8f * Beat;
        int len = (int)((chordLen + 2f) * Rate);
        var env = new float[len];
        for (int i = 0; i < len; i++) env[i] = Dsp.Window(i / (float)Rate, chordLen + 2f, 2.2f, 3.2f);
        for (int c = 0; c < Pads.Length; c++)
        {
            var notes = Pads[c % 8];
            int i0 = (int)(c * chordLen * Rate);
            for (int k = 0; k < notes.Length; k++)
            {
                double f = Dsp.Note(notes[k]);
                // Three slightly detuned voices, left, centre and right: the chorus that makes a pad warm.
                var a = new Osc(f * Math.Pow(2, -7 / 1200.0), Rate, k * 0.7);
                var b = new Osc(f, Rate, k * 1.3 + 0.4);
                var d = new Osc(f * Math.Pow(2, 7 / 1200.0), Rate, k * 2.1 + 0.9);
                // A slow swell of its own for each note, so the chord shimmers instead of standing still.
                var trem = new Osc(0.17 + 0.05 * k, Rate, 2 * Math.PI * (c * 0.37 + k * 1.7));
                for (int i = 0; i < len; i++)
                {
                    float e = 0.03f * env[i] * (1f + 0.18f * trem.Next());
                    float cb = b.Cos;
                    float va = a.Next(), vb = b.Next(), vd = d.Next();
                    float h = 0.24f * vb * cb; // sin 2x = 2 sin x cos x
                    int j = Wrap(i0 + i, n);
                    l[j] += e * (va + 0.7f * vb + 0.3f * vd + h);
                    r[j] += e * (vd + 0.7f * vb + 0.3f * va + h);
                }
            }
        }
    }

    static void Bass(float[] l, float[] r)
    {
        int n = l.Length;
        int len = (int)(3.5f * Rate), attack = (int)(0.03f * Rate), fadeFrom = (int)(3f * Rate);
        float k = MathF.Exp(-1f / (0.9f * Rate));
        for (int bar = 0; bar < Bars; bar++)
        {
            double f = Dsp.Note(Roots[bar / 2 % 8]);
            for (int beat = 0; beat < 4; beat += 2)
            {
                float level = beat == 0 ? 0.11f : 0.06f, e = level;
                int i0 = (int)((bar * 4 + beat) * Beat * Rate);
                var o1 = new Osc(f, Rate);
                var o3 = new Osc(3 * f, Rate);
                for (int i = 0; i < len; i++)
                {
                    float c = o1.Cos, s1 = o1.Next();
                    float v = s1 + 0.44f * s1 * c + 0.06f * o3.Next(); // sin 2x = 2 sin x cos x
                    float env = e;
                    e *= k;
                    if (i < attack) env *= i / (float)attack;
                    else if (i > fadeFrom) env *= (len - i) / (float)(len - fadeFrom);
                    int j = Wrap(i0 + i, n);
                    l[j] += env * v;
                    r[j] += env * v;
                }
            }
        }
    }

    static void Bell(float[] l, float[] r, float start, int midi, float level, float pan)
    {
        int n = l.Length;
        int i0 = (int)(start * Rate);
        double f = Dsp.Note(midi);
        int len = (int)(2.6f * Rate), fadeFrom = (int)(2.3f * Rate), attack = (int)(0.004f * Rate);
        float gl = level * (1f - pan) * 0.5f, gr = level * (1f + pan) * 0.5f;
        var p1 = new Osc(f, Rate);
        var p2 = new Osc(2 * f, Rate);
        var p4 = new Osc(4.2 * f, Rate);
        // Exponential decays as a factor a sample: the same curve as exp(-t / d) without an exp per sample.
        float k1 = MathF.Exp(-1f / (0.55f * Rate)), k2 = MathF.Exp(-1f / (0.25f * Rate)), k4 = MathF.Exp(-1f / (0.1f * Rate));
        float e1 = 1f, e2 = 0.3f, e4 = 0.08f;
        for (int i = 0; i < len; i++)
        {
            float v = e1 * p1.Next() + e2 * p2.Next() + e4 * p4.Next();
            e1 *= k1; e2 *= k2; e4 *= k4;
            if (i < attack) v *= i / (float)attack;
            else if (i > fadeFrom) v *= (len - i) / (float)(len - fadeFrom);
            int j = Wrap(i0 + i, n);
            l[j] += gl * v;
            r[j] += gr * v;
        }
    }

    /// <summary>
    /// A melody that rests in the first bars, grows through the middle and thins out towards the end (which
    /// leads back into the quiet start). Notes walk the pentatonic scale in small steps; the chord tone on the
    /// first beat of a chord anchors it.
    /// </summary>
    static void Melody(float[] l, float[] r)
    {
        var rnd = new Noise(2026);
        float[] density = { 0.0f, 0.12f, 0.2f, 0.25f, 0.35f, 0.4f, 0.45f, 0.4f, 0.3f, 0.4f, 0.5f, 0.45f, 0.35f, 0.25f, 0.15f, 0.05f };
        int pos = 3;
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int slot = 0; slot < 8; slot++)
            {
                bool anchor = slot == 0 && bar % 2 == 0 && bar > 0 && bar < Bars - 1;
                float chance = slot % 2 == 0 ? density[bar] * 1.4f : density[bar] * 0.6f;
                if (!anchor && (rnd.Next() * 0.5f + 0.5f) >= chance) continue;
                if (anchor)
                {
                    // Nearest scale note that belongs to the chord.
                    var chord = Pads[bar / 2 % 8];
                    int best = pos, bestDist = int.MaxValue;
                    for (int k = 0; k < Pentatonic.Length; k++)
                        foreach (var c in chord)
                            if ((Pentatonic[k] - c) % 12 == 0 && Math.Abs(k - pos) < bestDist) { best = k; bestDist = Math.Abs(k - pos); }
                    pos = best;
                }
                else
                {
                    int step = rnd.Below(5) - 2;
                    if (step == 0) step = pos < 4 ? 1 : -1;
                    pos = Math.Clamp(pos + step, 0, Pentatonic.Length - 1);
                }
                float start = (bar * 4 + slot * 0.5f) * Beat;
                float level = (anchor ? 0.11f : 0.075f) * (0.85f + 0.15f * (rnd.Next() * 0.5f + 0.5f));
                Bell(l, r, start, Pentatonic[pos], level, slot % 2 == 0 ? -0.35f : 0.35f);
            }
        }
    }

    /// <summary>A very soft brushed shaker on the off-beats of the middle bars: a gentle pulse, gone before it tires.</summary>
    static void Shaker(float[] l, float[] r)
    {
        int n = l.Length;
        var noise = new Noise(77);
        int len = (int)(0.07f * Rate);
        for (int bar = 5; bar < 13; bar++)
            for (int beat = 0; beat < 4; beat++)
            {
                float level = (bar == 5 || bar == 12 ? 0.006f : 0.011f) * (beat % 2 == 1 ? 1f : 0.7f);
                int i0 = (int)((bar * 4 + beat + 0.5f) * Beat * Rate);
                float prev = 0f;
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)Rate;
                    float x = noise.Next();
                    float hp = x - prev; // crude high-pass: a hiss, not a rumble
                    prev = x;
                    float v = level * hp * Dsp.Window(t, 0.07f, 0.012f, 0.05f);
                    int j = Wrap(i0 + i, n);
                    l[j] += v * 0.8f;
                    r[j] += v;
                }
            }
    }

    /// <summary>Comb and all-pass reverb run twice round the ring: the second pass hears the first one's tail.</summary>
    static (float[] L, float[] R) Reverb(float[] l, float[] r) => (Room(l, 0), Room(r, 23));

    static float[] Room(float[] x, int spread)
    {
        int n = x.Length;
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] passes = { 556, 441 };
        var cb = new float[combs.Length][];
        var cf = new float[combs.Length];
        var ci = new int[combs.Length];
        for (int k = 0; k < combs.Length; k++) cb[k] = new float[(combs[k] + spread) * Rate / 44100];
        var ab = new float[passes.Length][];
        var ai = new int[passes.Length];
        for (int k = 0; k < passes.Length; k++) ab[k] = new float[(passes[k] + spread) * Rate / 44100];
        var y = new float[n];
        const float feedback = 0.8f, damp = 0.35f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float input = x[i] * 0.25f, o = 0f;
                for (int k = 0; k < combs.Length; k++)
                {
                    var b = cb[k];
                    float v = b[ci[k]];
                    cf[k] = v * (1f - damp) + cf[k] * damp;
                    b[ci[k]] = input + cf[k] * feedback;
                    if (++ci[k] == b.Length) ci[k] = 0;
                    o += v;
                }
                for (int k = 0; k < passes.Length; k++)
                {
                    var b = ab[k];
                    float v = b[ai[k]];
                    b[ai[k]] = o + v * 0.5f;
                    if (++ai[k] == b.Length) ai[k] = 0;
                    o = v - o;
                }
                if (pass == 1) y[i] = o;
            }
        return y;
    }
}
