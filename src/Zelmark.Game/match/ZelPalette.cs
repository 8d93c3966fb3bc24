/*
 * Draws two small disc sprites pixel by pixel, each on its first read, and keeps them in static
 * fields so later reads share them.
 */
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>The counter's line-slot lamp pictures.</summary>
public static class ZelPalette
{
    static Sprite? lampOff, lampOn;

    /// <summary>Line-slot lamps of the counter: a dim and a lit disc.</summary>
    public static Sprite LampOff => lampOff ??= Disc("lamp_off", new Color(0.25f, 0.27f, 0.32f, 0.9f));
    public static Sprite LampOn => lampOn ??= Disc("lamp_on", new Color(1f, 0.93f, 0.55f));

    static Sprite Disc(string name, Color c)
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 7.5f, dy = y - 7.5f;
                // Full strength up to 6.5 pixels from the centre, fading to zero at 7.5: pixel (1,
                // 7) lies 6.52 away and gets 0.98 of c.A.
                float a = Math.Clamp(7.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f) * c.A;
                int i = (y * n + x) * 4;
                // Casts truncate, so 0.25 is stored as 63; colour is written even where alpha is
                // 0.
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(a * 255);
            }
        var tex = new Texture2D { Name = name, Width = n, Height = n, Pixels = px };
        return Sprite.Create(tex, name, n / 0.3f);
    }
}
