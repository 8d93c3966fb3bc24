namespace Zelmark.Engine;

/// <summary>
/// Small pictures made in code: a soft round dot (glows, blob shadows, particles), a soft ring (selection
/// marks), a vertical gradient and a quiet noise tile (grounds). Made once per size and shared.
/// </summary>
public static class ProceduralTextures
{
    static readonly Dictionary<string, Texture2D> cache = new();

    static Texture2D Make(string key, int w, int h, Func<float, float, (float R, float G, float B, float A)> pixel)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var t)) return t;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var (r, g, b, a) = pixel((x + 0.5f) / w, (y + 0.5f) / h);
                    int o = (y * w + x) * 4;
                    px[o] = B(r); px[o + 1] = B(g); px[o + 2] = B(b); px[o + 3] = B(a);
                }
            t = new Texture2D { Name = key, Width = w, Height = h, Pixels = px };
            cache[key] = t;
            return t;
        }
    }

    static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
    static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3 - 2 * t); }

    /// <summary>White, opaque in the centre fading to clear at the edge.</summary>
    public static Texture2D SoftCircle(int size = 64) => Make("softcircle" + size, size, size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        return (1, 1, 1, Smooth(1f - d));
    });

    /// <summary>White ring of the given relative thickness (0..1 of the radius) with soft edges.</summary>
    public static Texture2D SoftRing(int size = 128, float thickness = 0.18f) => Make("softring" + size + "_" + thickness, size, size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float mid = 1f - thickness * 0.5f - 0.04f;
        float a = Smooth(1f - MathF.Abs(d - mid) / (thickness * 0.5f + 0.03f));
        return (1, 1, 1, a);
    });

    /// <summary>From <paramref name="top"/> (row 0) to <paramref name="bottom"/>.</summary>
    public static Texture2D VerticalGradient(Color top, Color bottom, int height = 64) =>
        Make("grad" + top + bottom + height, 2, height, (u, v) =>
        {
            var c = Color.Lerp(top, bottom, v);
            return (c.R, c.G, c.B, c.A);
        });

    /// <summary>A tileable grey tile around 1 with small, smooth variations (multiply a ground colour with it).</summary>
    public static Texture2D QuietNoise(int size = 128, float strength = 0.06f, int seed = 7) => Make("noise" + size + "_" + strength + "_" + seed, size, size, (u, v) =>
    {
        // Sum of a few periodic waves: tileable and free of the game's random sequence.
        float n = 0f;
        for (int k = 1; k <= 4; k++)
        {
            float f = k * 2f * MathF.PI;
            n += MathF.Sin(f * u + seed * k * 1.3f) * MathF.Cos(f * v * (1 + (k & 1)) + seed * 0.7f * k) / k;
        }
        float g = 1f - strength + strength * (0.5f + 0.35f * n);
        return (g, g, g, 1);
    });

    internal static void ClearCache() { lock (cache) cache.Clear(); }
}
