using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// Pictures of the result, shop and item screens, drawn in code once: the three item emblems on a tile (shop,
/// offer panel) and on a round badge (the "_a" form of the match's item bar), the star, the coin, the sunburst
/// behind a win and the needle of the offer panel. Item pictures are registered under their catalogue names.
/// </summary>
public static class ZelShellArt
{
    public static readonly Color Ink = Color.FromHex("#14213a");
    public static readonly Color PanelTop = Color.FromHex("#2a4a7c");
    public static readonly Color PanelBottom = Color.FromHex("#1b2d4f");
    public static readonly Color PanelEdge = Color.FromHex("#6f9be0");
    public static readonly Color LossTop = Color.FromHex("#7c2f35");
    public static readonly Color LossEdge = Color.FromHex("#e07a70");
    public static readonly Color GoldColor = Color.FromHex("#ffd04a");
    public static readonly Color Green = Color.FromHex("#3fbf6a");
    public static readonly Color Blue = Color.FromHex("#3d8bff");
    public static readonly Color Grey = Color.FromHex("#6b7280");
    public static readonly Color TextMain = Color.FromHex("#f2f5fa");
    public static readonly Color TextMuted = Color.FromHex("#b4c0d4");

    /// <summary>The picture names of the shipped catalogue; "_a" is the badge form.</summary>
    public static readonly string[] ItemIcons = { "item_plunder", "item_increase", "item_frozen" };

    delegate Color Shader(float x, float y);

    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// Pixels per unit of size: the pictures are painted at twice their size, as large as a full-size screen shows
    /// them, with edges of two pixels at any size.
    /// </summary>
    const int Detail = 2;

    /// <summary>The edge width (in the shader's coordinates) of the picture being painted on this thread.</summary>
    [ThreadStatic] static float rim;

    /// <param name="w">Width in units (<see cref="Detail"/> pixels each).</param>
    static Sprite Make(string name, int w, int h, Shader f)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var sp)) return sp;
            int pw = w * Detail, ph = h * Detail;
            var tex = new Texture2D
            {
                Name = "shell_" + name, Width = pw, Height = ph, Bilinear = true,
                Paint = () =>
                {
                    var px = new byte[pw * ph * 4];
                    // Centred coordinates: x to the right, y up, -1..1 across the shorter side.
                    float s = MathF.Min(pw, ph) * 0.5f;
                    float was = rim;
                    rim = 2f / s;
                    try
                    {
                        for (int y = 0; y < ph; y++)
                            for (int x = 0; x < pw; x++)
                            {
                                var c = f((x + 0.5f - pw * 0.5f) / s, (ph * 0.5f - y - 0.5f) / s);
                                int o = (y * pw + x) * 4;
                                px[o] = B(c.R); px[o + 1] = B(c.G); px[o + 2] = B(c.B); px[o + 3] = B(c.A);
                            }
                    }
                    finally { rim = was; }
                    return px;
                },
            };
            sp = Sprite.Create(tex, name, 100f * Detail);
            cache[name] = sp;
            return sp;
        }
    }

    static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
    /// <summary>Coverage of a shape at signed distance d (negative inside), with an edge of width aa.</summary>
    static float Cov(float d, float aa = 0f) => Math.Clamp(0.5f - d / (aa > 0 ? aa : rim > 0 ? rim : 0.025f), 0f, 1f);

    static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Signed distance to a five-pointed star of outer radius r, point up.</summary>
    static float Star(float x, float y, float r, float inner = 0.45f)
    {
        // Fold into one of ten wedges and measure against the edge from an outer to an inner point.
        float a = MathF.Atan2(x, y);
        const float wedge = MathF.PI / 5f;
        float k = MathF.Abs(a - wedge * 2f * MathF.Round(a / (wedge * 2f)));
        float len = MathF.Sqrt(x * x + y * y);
        var p = new Vector2(MathF.Sin(k) * len, MathF.Cos(k) * len);
        var o = new Vector2(0, r);
        var i = new Vector2(MathF.Sin(wedge) * r * inner, MathF.Cos(wedge) * r * inner);
        var e = i - o;
        var q = p - o;
        float t = Math.Clamp(Vector2.Dot(q, e) / e.LengthSquared(), 0f, 1f);
        float d = (q - e * t).Length();
        float side = e.X * q.Y - e.Y * q.X;
        return side > 0 ? d : -d;
    }

    static Color Over(Color under, Color c, float a)
    {
        a *= c.A;
        float outA = a + under.A * (1 - a);
        if (outA <= 0) return new Color(0, 0, 0, 0);
        return new Color((c.R * a + under.R * under.A * (1 - a)) / outA, (c.G * a + under.G * under.A * (1 - a)) / outA,
            (c.B * a + under.B * under.A * (1 - a)) / outA, outA);
    }

    static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    // ------------------------------------------------------------------ emblems (white on clear, -1..1)

    /// <summary>Coverage of an item's emblem; 0 outside it.</summary>
    static float Emblem(eItemBuff buff, float x, float y) => buff switch
    {
        // A flag on a pole: taking a building over.
        eItemBuff.plunder => MathF.Max(
            MathF.Max(Cov(Segment(x, y, -0.32f, -0.62f, -0.32f, 0.62f) - 0.075f), Cov(RoundBox(x + 0.32f, y + 0.64f, 0.26f, 0.07f, 0.06f))),
            Cov(Pennant(x, y))),
        // A bold plus with a small rising arrow head above: more units.
        eItemBuff.increase => MathF.Max(
            Cov(MathF.Min(RoundBox(x, y + 0.08f, 0.16f, 0.5f, 0.08f), RoundBox(x, y + 0.08f, 0.5f, 0.16f, 0.08f))),
            Cov(MathF.Min(Segment(x, y, 0.34f, 0.5f, 0.54f, 0.72f), Segment(x, y, 0.54f, 0.72f, 0.74f, 0.5f)) - 0.06f)),
        eItemBuff.frozen => Snow(x, y),
        _ => 0f,
    };

    static float Pennant(float x, float y)
    {
        // Triangle from the pole top (-0.25, 0.6) .. (-0.25, 0.05) to the tip (0.6, 0.33), with a notch.
        float d1 = Segment(x, y, -0.25f, 0.6f, 0.6f, 0.33f), d2 = Segment(x, y, 0.6f, 0.33f, -0.25f, 0.05f), d3 = Segment(x, y, -0.25f, 0.05f, -0.25f, 0.6f);
        float d = MathF.Min(d1, MathF.Min(d2, d3));
        bool inside = x > -0.25f && Side(x, y, -0.25f, 0.6f, 0.6f, 0.33f) < 0 && Side(x, y, 0.6f, 0.33f, -0.25f, 0.05f) < 0;
        return inside ? -d : d;
    }

    static float Side(float x, float y, float ax, float ay, float bx, float by) => (bx - ax) * (y - ay) - (by - ay) * (x - ax);

    static float Snow(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float best = 9f;
        var s = snowStrokes;
        for (int i = 0; i < s.Length; i += 4) best = MathF.Min(best, Segment(x, y, s[i], s[i + 1], s[i + 2], s[i + 3]));
        return MathF.Max(Cov(best - 0.07f), Cov(r - 0.14f));
    }

    // The flake's strokes (from x, y to x, y), each arm and then its four twigs: worked out once, not at every
    // pixel (thirty sines and cosines a pixel were most of the frost badge's painting).
    static readonly float[] snowStrokes = SnowStrokes();

    static float[] SnowStrokes()
    {
        var s = new List<float>();
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f + MathF.PI / 2f;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            s.AddRange(new[] { -ca * 0.68f, -sa * 0.68f, ca * 0.68f, sa * 0.68f });
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                float bx = ca * 0.42f * sgn, by = sa * 0.42f * sgn;
                for (int tw = -1; tw <= 1; tw += 2)
                {
                    float ta = a + tw * MathF.PI / 4f;
                    float tx = bx + MathF.Cos(ta) * 0.22f * sgn, ty = by + MathF.Sin(ta) * 0.22f * sgn;
                    s.AddRange(new[] { bx, by, tx, ty });
                }
            }
        }
        return s.ToArray();
    }

    static Color ItemColour(eItemBuff b) => b switch
    {
        eItemBuff.plunder => Color.FromHex("#f0673c"),
        eItemBuff.increase => Color.FromHex("#3fbf6a"),
        eItemBuff.frozen => Color.FromHex("#38b6e8"),
        _ => Grey,
    };

    /// <summary>The shop's and offer panel's picture: the emblem on a rounded tile in the item's colour.</summary>
    public static Sprite ItemTile(eItemBuff buff) => Make("item_tile_" + buff, 160, 160, (x, y) =>
    {
        var col = ItemColour(buff);
        float box = RoundBox(x, y, 0.9f, 0.9f, 0.3f);
        var c = new Color(0, 0, 0, 0);
        c = Over(c, new Color(0, 0, 0, 0.35f), Cov(RoundBox(x, y + 0.05f, 0.92f, 0.92f, 0.32f), 0.12f));
        var fill = Color.Lerp(Shade(col, 1.15f), Shade(col, 0.72f), (0.9f - y) / 1.8f);
        c = Over(c, fill, Cov(box));
        // Soft shine on the upper half.
        c = Over(c, new Color(1, 1, 1, 0.16f), Cov(RoundBox(x, y - 0.45f, 0.78f, 0.36f, 0.28f), 0.2f) * Cov(box));
        c = Over(c, Shade(col, 1.35f), Cov(MathF.Abs(box + 0.03f) - 0.03f));
        float e = Emblem(buff, x * 1.08f, y * 1.08f + 0.03f);
        c = Over(c, new Color(0, 0, 0, 0.3f), Emblem(buff, x * 1.08f, (y + 0.05f) * 1.08f + 0.03f) * Cov(box));
        return Over(c, Color.White, e);
    });

    /// <summary>The match's item button: the emblem on a round badge with a light rim.</summary>
    public static Sprite ItemBadge(eItemBuff buff) => Make("item_badge_" + buff, 160, 160, (x, y) =>
    {
        var col = ItemColour(buff);
        float disc = Circle(x, y, 0.86f);
        var c = new Color(0, 0, 0, 0);
        c = Over(c, new Color(0, 0, 0, 0.4f), Cov(Circle(x, y + 0.06f, 0.9f), 0.14f));
        c = Over(c, Color.FromHex("#f4f7fb"), Cov(Circle(x, y, 0.95f)));
        var fill = Color.Lerp(Shade(col, 1.2f), Shade(col, 0.7f), (0.86f - y) / 1.72f);
        c = Over(c, fill, Cov(disc));
        c = Over(c, new Color(1, 1, 1, 0.18f), Cov(Circle(x, y - 0.42f, 0.5f), 0.3f) * Cov(disc));
        c = Over(c, new Color(0, 0, 0, 0.28f), Emblem(buff, x * 1.3f, (y + 0.05f) * 1.3f));
        return Over(c, Color.White, Emblem(buff, x * 1.3f, y * 1.3f));
    });

    /// <summary>A catalogue picture by name (the shipped names, with or without "_a"); null for a name we do not draw.</summary>
    public static Sprite? Icon(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var reg = Resources.Load<Sprite>(name);
        if (reg != null) return reg;
        bool badge = name.EndsWith("_a", StringComparison.Ordinal);
        string bare = badge ? name[..^2] : name;
        for (int i = 0; i < ItemIcons.Length; i++)
            if (ItemIcons[i] == bare)
            {
                var buff = (eItemBuff)(i + 1);
                var sp = badge ? ItemBadge(buff) : ItemTile(buff);
                Resources.RegisterAsset(name, sp);
                return sp;
            }
        return null;
    }

    // ------------------------------------------------------------------ stars, coin, panels

    /// <summary>A gold star with a darker rim (the lit part of a star row).</summary>
    public static Sprite StarFull => Make("star_full", 128, 128, (x, y) =>
    {
        float d = Star(x, y + 0.06f, 0.98f);
        var c = new Color(0, 0, 0, 0);
        var fill = Color.Lerp(Color.FromHex("#fff1a0"), Color.FromHex("#f5a623"), (0.9f - y) / 1.8f);
        c = Over(c, Color.FromHex("#b36b00"), Cov(d));
        c = Over(c, fill, Cov(d + 0.09f));
        return Over(c, new Color(1, 1, 1, 0.35f), Cov(Star(x + 0.1f, y - 0.12f, 0.45f), 0.15f) * Cov(d + 0.09f));
    });

    /// <summary>The unlit star: a dark hollow.</summary>
    public static Sprite StarEmpty => Make("star_empty", 128, 128, (x, y) =>
    {
        float d = Star(x, y + 0.06f, 0.98f);
        var c = Over(new Color(0, 0, 0, 0), Color.FromHex("#0c1426"), Cov(d) * 0.75f);
        return Over(c, Color.FromHex("#4a5d80"), Cov(MathF.Abs(d + 0.045f) - 0.045f));
    });

    public static Sprite Coin => Make("coin", 96, 96, (x, y) =>
    {
        float d = Circle(x, y, 0.92f);
        var c = Over(new Color(0, 0, 0, 0), Color.FromHex("#b8860b"), Cov(d));
        c = Over(c, Color.Lerp(Color.FromHex("#ffe680"), Color.FromHex("#f2b01e"), (0.8f - y) / 1.6f), Cov(d + 0.12f));
        c = Over(c, Color.FromHex("#c98a10"), Cov(MathF.Abs(Circle(x, y, 0.56f)) - 0.05f));
        float star = Star(x, y + 0.02f, 0.36f);
        return Over(c, Color.FromHex("#fff6c0"), Cov(star));
    });

    /// <summary>Soft rays behind the stars of a win.</summary>
    public static Sprite Sunburst => Make("sunburst", 256, 256, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x) / MathF.Tau * 16f;
        float ray = MathF.Abs(a - MathF.Floor(a) - 0.5f) < 0.22f ? 1f : 0.25f;
        float fade = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1f, 0.86f, 0.45f, fade * fade * ray * 0.55f);
    });

    /// <summary>A bright ring with a soft glow (the armed item).</summary>
    public static Sprite Ring => Make("ring", 128, 128, (x, y) =>
    {
        float d = MathF.Abs(Circle(x, y, 0.82f));
        float a = MathF.Max(Cov(d - 0.09f, 0.04f), 0.6f * Math.Clamp(1f - d / 0.26f, 0f, 1f));
        return new Color(1, 1, 1, a);
    });

    /// <summary>The needle of the offer panel: a pointer with a round head.</summary>
    public static Sprite Needle => Make("needle", 64, 192, (x, y) =>
    {
        // x -1..1 across, y -3..3 along.
        float shaft = Segment(x, y, 0, -2.0f, 0, 2.5f) - 0.16f;
        float head = Circle(x, y - 2.5f, 0.42f);
        // The tip: a triangle pointing down to (0, -2.95).
        bool inTip = y < -1.9f && y > -2.95f && MathF.Abs(x) < (y + 2.95f) / 1.05f * 0.62f;
        float d = MathF.Min(shaft, head);
        float cover = MathF.Max(Cov(d, 0.08f), inTip ? 1f : 0f);
        float rim = MathF.Max(Cov(d - 0.14f, 0.08f), MathF.Abs(x) < (y + 3.15f) / 1.05f * 0.62f + 0.1f && y < -1.8f && y > -3.1f ? 1f : 0f);
        var c = Over(new Color(0, 0, 0, 0), Color.FromHex("#1b1b1b"), rim);
        return Over(c, Color.FromHex("#ffffff"), cover);
    });

    internal static void ClearForTests()
    {
        lock (cache) cache.Clear();
    }
}
