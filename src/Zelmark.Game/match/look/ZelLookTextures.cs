using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>The map's pictures, drawn in code once: soft halos and rings, the board, the camp plates, lamps, the frost mark.</summary>
public static class ZelLookTextures
{
    static Texture2D? halo, softRing, dashRing, board, snowflake;
    static readonly Dictionary<ZelLook.Mark, Sprite> plates = new();
    static Sprite? lampOn, lampOff, lampFree, badge, frostSprite, hand;

    delegate Color Shader(float u, float v);

    static Texture2D Make(string name, int w, int h, Shader f) => new()
    {
        Name = name, Width = w, Height = h, Bilinear = true,
        Paint = () =>
        {
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = f((x + 0.5f) / w, (y + 0.5f) / h);
                    int o = (y * w + x) * 4;
                    px[o] = B(c.R); px[o + 1] = B(c.G); px[o + 2] = B(c.B); px[o + 3] = B(c.A);
                }
            return px;
        },
    };

    static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
    static float S(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f); return t * t * (3 - 2 * t); }
    static float R(float u, float v) => MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;

    /// <summary>White, bright in the middle fading to nothing at the rim.</summary>
    public static Texture2D Halo => halo ??= Make("look_halo", 64, 64, (u, v) => { float r = R(u, v); float a = 1f - S(0.15f, 1f, r); return new Color(1, 1, 1, a * a); });

    /// <summary>A soft bright band near the rim (rings, shock waves).</summary>
    public static Texture2D SoftRing => softRing ??= Make("look_ring", 64, 64, (u, v) =>
    {
        float r = R(u, v);
        float a = MathF.Exp(-MathF.Pow((r - 0.78f) / 0.12f, 2)) + 0.15f * (1f - S(0.2f, 0.9f, r));
        return new Color(1, 1, 1, Math.Clamp(a, 0, 1) * (1f - S(0.95f, 1f, r)));
    });

    /// <summary>A ring of twelve dashes (item selection).</summary>
    public static Texture2D DashRing => dashRing ??= Make("look_dash_ring", 96, 96, (u, v) =>
    {
        float r = R(u, v);
        float band = MathF.Exp(-MathF.Pow((r - 0.8f) / 0.09f, 2));
        float ang = MathF.Atan2(v - 0.5f, u - 0.5f) / MathF.Tau * 12f;
        float dash = S(0.15f, 0.3f, MathF.Abs(ang - MathF.Floor(ang) - 0.5f) < 0.32f ? 1f : 0f);
        float a = band * (0.35f + 0.65f * dash) + 0.12f * (1f - S(0.3f, 0.85f, r));
        return new Color(1, 1, 1, Math.Clamp(a, 0, 1));
    });

    /// <summary>
    /// The playing field: a slate board with a faint grid, lighter in the middle, darker and rounded at its edge.
    /// 9 : 16 like the field.
    /// </summary>
    public static Texture2D Board => board ??= Make("look_board", 288, 512, (u, v) =>
    {
        float x = (u - 0.5f) * 22.5f, z = (v - 0.5f) * 40f;
        // Rounded-rectangle distance to the edge, in world units.
        float qx = MathF.Abs(x) - 10.6f, qz = MathF.Abs(z) - 19.35f;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qz, 0) * MathF.Max(qz, 0)) + MathF.Min(MathF.Max(qx, qz), 0) - 0.6f;
        float r = MathF.Sqrt(x * x / (11.25f * 11.25f) + z * z / 400f);
        var centre = new Color(0.35f, 0.40f, 0.47f);
        var edge = new Color(0.25f, 0.29f, 0.35f);
        var c = Color.Lerp(centre, edge, S(0.2f, 1.2f, r));
        // Faint tiles every 2.5 units.
        float gx = MathF.Abs(x / 2.5f - MathF.Round(x / 2.5f)), gz = MathF.Abs(z / 2.5f - MathF.Round(z / 2.5f));
        float grid = 1f - S(0.0f, 0.045f, MathF.Min(gx, gz));
        c = Color.Lerp(c, new Color(0.42f, 0.47f, 0.55f), grid * 0.35f);
        // A bevelled rim, then the dark outside.
        float rim = 1f - S(0f, 0.12f, MathF.Abs(outside + 0.08f));
        c = Color.Lerp(c, new Color(0.55f, 0.6f, 0.68f), rim * 0.8f);
        c = Color.Lerp(c, new Color(0.16f, 0.19f, 0.24f), S(-0.02f, 0.06f, outside));
        return c.WithAlpha(1f);
    });

    /// <summary>A six-armed frost mark.</summary>
    public static Texture2D Snowflake => snowflake ??= Make("look_snowflake", 64, 64, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(x * x + y * y);
        float best = 9f;
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f;
            float d = MathF.Abs(-MathF.Sin(a) * x + MathF.Cos(a) * y);
            best = MathF.Min(best, d);
            // A pair of twigs on each arm, at two thirds of its length.
            float along = MathF.Cos(a) * x + MathF.Sin(a) * y;
            float side = -MathF.Sin(a) * x + MathF.Cos(a) * y;
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                float t0 = sgn * 0.55f;
                float ax = along - t0, ay = MathF.Abs(side);
                // Twig along the direction 60 degrees off the arm, pointing outwards.
                float dx = sgn * 0.5f, dy = 0.866f;
                float proj = Math.Clamp(ax * dx + ay * dy, 0f, 0.28f);
                float ex = ax - dx * proj, ey = ay - dy * proj;
                best = MathF.Min(best, MathF.Sqrt(ex * ex + ey * ey));
            }
        }
        float arm = (1f - S(0.05f, 0.11f, best)) * (1f - S(0.82f, 0.9f, r));
        float core = 1f - S(0.12f, 0.2f, r);
        float a2 = MathF.Max(arm, core);
        float outline = (1f - S(0.1f, 0.19f, best)) * (1f - S(0.88f, 0.96f, r));
        var c = Color.Lerp(new Color(0.2f, 0.45f, 0.75f), Color.White, a2);
        return c.WithAlpha(MathF.Max(a2, outline * 0.9f));
    });

    static Sprite Sp(Texture2D t, float ppu) => Sprite.Create(t, pixelsPerUnit: ppu);

    /// <summary>Signed distance (in 0..1 picture units, negative inside) of a camp's plate shape.</summary>
    static float PlateDist(ZelLook.Mark m, float x, float y)
    {
        switch (m)
        {
            case ZelLook.Mark.Circle: return MathF.Sqrt(x * x + y * y) - 0.40f;
            case ZelLook.Mark.Square:
            {
                float qx = MathF.Abs(x) - 0.31f, qy = MathF.Abs(y) - 0.31f;
                return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - 0.06f;
            }
            case ZelLook.Mark.Diamond: return (MathF.Abs(x) + MathF.Abs(y)) * 0.7071f - 0.33f;
            case ZelLook.Mark.Triangle:
            {
                // Pointing down, its incircle centred so the number sits in the middle.
                float yy = y + 0.04f;
                float d1 = yy - 0.25f;
                float d2 = (-yy * 0.5f + MathF.Abs(x) * 0.866f) - 0.25f;
                return MathF.Max(d1, d2) - 0.04f;
            }
            default:
            {
                float qx = MathF.Abs(x) - 0.22f, qy = MathF.Abs(y) - 0.0f;
                return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + qy * qy) - 0.25f;
            }
        }
    }

    /// <summary>The counter's plate for a camp's mark: white, with a dark rim, tinted by the renderer's colour.</summary>
    public static Sprite Plate(ZelLook.Mark m)
    {
        if (plates.TryGetValue(m, out var s)) return s;
        return plates[m] = MakePlate(m);
    }

    // Apart from Plate: the drawing closure captures m, and a capture in Plate itself would cost an allocation on every call.
    static Sprite MakePlate(ZelLook.Mark m)
    {
        var t = Make("look_plate_" + m, 96, 96, (u, v) =>
        {
            float d = PlateDist(m, u - 0.5f, 0.5f - v);
            float px = 1f / 96f;
            float fill = 1f - S(-px, px, d);
            float rim = 1f - S(-px, px, d + 0.045f);
            float shade = 0.82f + 0.18f * (1f - v);
            var c = Color.Lerp(new Color(1, 1, 1), new Color(shade, shade, shade), rim);
            return c.WithAlpha(fill);
        });
        return Sp(t, 96);
    }

    public static Sprite LampOn => lampOn ??= Sp(Make("look_lamp_on", 32, 32, (u, v) =>
    {
        float r = R(u, v);
        var c = Color.Lerp(Color.White, new Color(1f, 0.85f, 0.3f), S(0.1f, 0.7f, r));
        return c.WithAlpha(1f - S(0.8f, 0.95f, r));
    }), 32);

    public static Sprite LampOff => lampOff ??= Sp(Make("look_lamp_off", 32, 32, (u, v) =>
    {
        float r = R(u, v);
        var c = Color.Lerp(new Color(0.1f, 0.11f, 0.14f), new Color(0.55f, 0.58f, 0.64f), S(0.55f, 0.8f, r));
        return c.WithAlpha(1f - S(0.8f, 0.95f, r));
    }), 32);

    /// <summary>A thin white ring: a free slot of the player's building.</summary>
    public static Sprite LampFree => lampFree ??= Sp(Make("look_lamp_free", 32, 32, (u, v) =>
    {
        float r = R(u, v);
        return new Color(1, 1, 1, MathF.Exp(-MathF.Pow((r - 0.82f) / 0.08f, 2)));
    }), 32);

    /// <summary>The speed badge's pill.</summary>
    public static Sprite Badge => badge ??= Sp(Make("look_badge", 64, 32, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f);
        float qx = MathF.Abs(x) - 0.5f;
        float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + y * y) - 0.45f;
        float fill = 1f - S(-0.03f, 0.03f, d);
        var c = Color.Lerp(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.8f, 0.3f), 1f - v);
        return c.WithAlpha(fill);
    }), 32);

    public static Sprite FrostMark => frostSprite ??= Sp(Snowflake, 64);

    /// <summary>The tutorial hand, its pivot on the fingertip, 3.2 units tall.</summary>
    public static Sprite Hand => hand ??= MakeHand();

    static Sprite MakeHand()
    {
        var s = Shell.ZelCanvasPaint.Later("look_hand", ZelHandArt.Size, ZelHandArt.Size, ZelHandArt.Paint);
        s.PixelsPerUnit = ZelHandArt.Size / 3.2f;
        s.Pivot = new System.Numerics.Vector2(ZelHandArt.Tip.X / ZelHandArt.Size, 1f - ZelHandArt.Tip.Y / ZelHandArt.Size);
        return s;
    }
}
