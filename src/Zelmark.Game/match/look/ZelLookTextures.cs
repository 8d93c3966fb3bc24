using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>Pictures of the match made in code: the ground, the camp emblems, lamps and the counter plate.</summary>
public static class ZelLookTextures
{
    static Texture2D? ground;
    static readonly Dictionary<string, Sprite> sprites = new();

    delegate float Shape(float x, float y);

    /// <summary>Alpha mask of a shape over −1..1 each way, antialiased over about one pixel.</summary>
    static Sprite Mask(string name, int size, Shape sdf, float pixelsPerUnit)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        var px = new byte[size * size * 4];
        float aa = 2.5f / size;
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float x = (i + 0.5f) / size * 2f - 1f, y = 1f - (j + 0.5f) / size * 2f;
            float d = sdf(x, y);
            float a = Math.Clamp(0.5f - d / aa, 0f, 1f);
            int k = (j * size + i) * 4;
            px[k] = px[k + 1] = px[k + 2] = 255;
            px[k + 3] = (byte)(a * 255);
        }
        var tex = new Texture2D { Name = name, Width = size, Height = size, Pixels = px };
        s = Sprite.Create(tex, name);
        s.PixelsPerUnit = pixelsPerUnit;
        sprites[name] = s;
        return s;
    }

    static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;
    static float Box(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Triangle(float x, float y, float r)
    {
        // Equilateral, point up, centred.
        const float k = 1.7320508f;
        y += r * 0.25f;
        x = MathF.Abs(x) - r;
        y = y + r / k;
        if (x + k * y > 0) (x, y) = ((x - k * y) / 2, (-k * x - y) / 2);
        x -= Math.Clamp(x, -2 * r, 0);
        return -MathF.Sqrt(x * x + y * y) * MathF.Sign(y);
    }

    /// <summary>The camp emblem: a mark that tells the camps apart without colour.</summary>
    public static Sprite Emblem(eCamp c) => c switch
    {
        eCamp.Main => Mask("emblem_main", 64, (x, y) => Circle(x, y, 0.8f), 64),
        eCamp.Green => Mask("emblem_green", 64, (x, y) => Box(x, y, 0.7f, 0.7f, 0.12f), 64),
        eCamp.Yellow => Mask("emblem_yellow", 64, (x, y) => Triangle(x, y * 1.05f, 0.9f), 64),
        eCamp.Red => Mask("emblem_red", 64, (x, y) => Box((x + y) * 0.7071f, (x - y) * 0.7071f, 0.62f, 0.62f, 0.08f), 64),
        _ => Mask("emblem_none", 64, (x, y) => Box(x, y, 0.7f, 0.18f, 0.15f), 64),
    };

    /// <summary>A soft plate behind a counter.</summary>
    public static Sprite Plate => Mask("plate", 64, (x, y) => Box(x, y * 1.7f, 0.97f, 0.97f, 0.45f), 36);

    /// <summary>A lit slot lamp.</summary>
    public static Sprite LampOn => Mask("lamp_on", 32, (x, y) => Circle(x, y, 0.85f), 32);

    /// <summary>An unlit slot lamp: a ring.</summary>
    public static Sprite LampOff => Mask("lamp_off", 32, (x, y) => MathF.Abs(Circle(x, y, 0.68f)) - 0.2f, 32);

    /// <summary>A free slot of the player's building.</summary>
    public static Sprite LampFree => Mask("lamp_free", 32, (x, y) => MathF.Abs(Circle(x, y, 0.9f)) - 0.1f, 32);

    /// <summary>The ground: a calm board with a faint diamond tiling and a darker rim beyond the field.</summary>
    public static Texture2D Ground(float fieldW, float fieldH, float planeW, float planeH)
    {
        if (ground != null) return ground;
        const int w = 288, h = 512;
        var px = new byte[w * h * 4];
        var top = new Color(0.23f, 0.29f, 0.36f);
        var bottom = new Color(0.17f, 0.22f, 0.29f);
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
        {
            // World position of the pixel (x across, z up the picture).
            float wx = ((i + 0.5f) / w - 0.5f) * planeW;
            float wz = (0.5f - (j + 0.5f) / h) * planeH;
            float t = (wz / planeH) + 0.5f;
            var c = Color.Lerp(bottom, top, t);
            // Soft light in the middle.
            float r = MathF.Sqrt(wx * wx / (fieldW * fieldW) + wz * wz / (fieldH * fieldH));
            c = Color.Lerp(c, c * 1.18f, Math.Clamp(1f - r * 1.6f, 0f, 1f));
            // Faint diamond tiling, 2.5 units a cell.
            float u = (wx + wz) / 2.5f, v = (wx - wz) / 2.5f;
            float fu = MathF.Abs(u - MathF.Round(u)), fv = MathF.Abs(v - MathF.Round(v));
            float line = MathF.Min(fu, fv);
            if (line < 0.03f) c = c * 1.07f;
            int k = (j * w + i) * 4;
            px[k] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
            px[k + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
            px[k + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
            px[k + 3] = 255;
        }
        return ground = new Texture2D { Name = "ground", Width = w, Height = h, Pixels = px };
    }
}
