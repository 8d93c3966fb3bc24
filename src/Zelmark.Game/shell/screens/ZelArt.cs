using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The shell's pictures, drawn in code and registered under their resource paths on first use: the twelve
/// level-map pages ("mapBg/map1" … "mapBg/map12", one journey from spring meadows at the start to a
/// volcano at night), the flags, the next-level pin, stars, the coin, icons and the help pictures.
/// </summary>
public static class ZelArt
{
    public const int PageW = 1080, PageH = 1920;
    /// <summary>Drawing units of a page's picture per page unit; the picture's pixels per drawing unit follow the window (<see cref="PaintScale"/>).</summary>
    const float TexScale = 0.25f;

    public static readonly Color Blue = new(0.22f, 0.52f, 0.96f);
    public static readonly Color BlueDark = new(0.12f, 0.3f, 0.66f);
    public static readonly Color Gold = new(1f, 0.8f, 0.24f);
    public static readonly Color GoldDark = new(0.78f, 0.52f, 0.1f);
    public static readonly Color Ink = new(0.1f, 0.12f, 0.18f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.24f, 0.97f);
    public static readonly Color PanelEdge = new(0.32f, 0.4f, 0.58f);
    public static readonly Color Coral = new(0.93f, 0.37f, 0.33f);
    public static readonly Color Green = new(0.27f, 0.72f, 0.42f);
    public static readonly Color Muted = new(0.75f, 0.8f, 0.9f);
    public static readonly Color Grey = new(0.55f, 0.57f, 0.62f);

    static bool registered;

    /// <summary>
    /// The pictures follow the fresh screen's size. Templates stay registered and pictures made stay made: they
    /// are the same in every run.
    /// </summary>
    internal static void ResetStatics() => FitToScreen();

    /// <summary>A colour made darker or lighter by k; unlike colour × k, it stays as opaque as it was.</summary>
    internal static Color Tone(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Where the level buttons of a page stand, from the page's centre (y up); odd pictures mirror them.</summary>
    static readonly Vector2[] Spots =
    {
        new(-230, -760), new(90, -530), new(300, -300), new(70, -70),
        new(-250, 160), new(-90, 390), new(230, 620), new(40, 850),
    };

    public static Vector2 Spot(int picture, int i)
    {
        var p = Spots[i];
        return picture % 2 == 1 ? new Vector2(-p.X, p.Y) : p;
    }

    public static void EnsureRegistered()
    {
        if (registered && Resources.HasTemplate("mapBg/map1")) return;
        registered = true;
        for (int n = 1; n <= 12; n++)
        {
            int k = n;
            Resources.RegisterTemplate("mapBg/map" + k, () => MakePage(k));
        }
        Resources.RegisterAsset("Atlas/flagPass", () => Flag(true));
        Resources.RegisterAsset("Atlas/flagLock", () => Flag(false));
        for (int i = 1; i <= 8; i++)
        {
            int k = i;
            Resources.RegisterAsset("guideIcon/" + k, () => ZelGuideArt.Page(k));
        }
    }

    // ---------------------------------------------------------------- pages

    sealed record Theme(string Name, Color Low, Color High, Color Patch, Color Road, Color Edge, Deco Deco, Color DecoA, Color DecoB, bool Water, Color WaterC);

    enum Deco { RoundTree, Pine, Bush, Cactus, Rock, SnowPine, Crystal, Lava }

    // Picture 12 is the first page, picture 1 the twelfth: the journey runs from 12 down to 1.
    static Theme ThemeOf(int picture) => picture switch
    {
        12 => new("meadow", new(0.45f, 0.72f, 0.36f), new(0.58f, 0.8f, 0.42f), new(0.66f, 0.84f, 0.46f), new(0.92f, 0.86f, 0.66f), new(0.7f, 0.6f, 0.4f), Deco.RoundTree, new(0.24f, 0.55f, 0.26f), new(0.98f, 0.9f, 0.4f), false, default),
        11 => new("forest", new(0.26f, 0.5f, 0.3f), new(0.34f, 0.6f, 0.34f), new(0.22f, 0.44f, 0.26f), new(0.8f, 0.7f, 0.5f), new(0.5f, 0.4f, 0.28f), Deco.Pine, new(0.12f, 0.36f, 0.2f), new(0.18f, 0.46f, 0.24f), false, default),
        10 => new("lakes", new(0.4f, 0.66f, 0.4f), new(0.5f, 0.74f, 0.44f), new(0.56f, 0.78f, 0.5f), new(0.9f, 0.84f, 0.66f), new(0.62f, 0.54f, 0.38f), Deco.Bush, new(0.26f, 0.52f, 0.3f), new(0.9f, 0.5f, 0.6f), true, new(0.3f, 0.6f, 0.86f)),
        9 => new("autumn", new(0.7f, 0.5f, 0.26f), new(0.78f, 0.6f, 0.32f), new(0.84f, 0.44f, 0.2f), new(0.94f, 0.86f, 0.66f), new(0.6f, 0.42f, 0.24f), Deco.RoundTree, new(0.86f, 0.4f, 0.16f), new(0.96f, 0.7f, 0.2f), false, default),
        8 => new("savanna", new(0.78f, 0.7f, 0.4f), new(0.86f, 0.78f, 0.46f), new(0.7f, 0.66f, 0.36f), new(0.96f, 0.92f, 0.74f), new(0.68f, 0.56f, 0.34f), Deco.Bush, new(0.5f, 0.56f, 0.26f), new(0.62f, 0.5f, 0.3f), false, default),
        7 => new("desert", new(0.9f, 0.76f, 0.48f), new(0.96f, 0.84f, 0.56f), new(0.86f, 0.68f, 0.42f), new(0.98f, 0.94f, 0.8f), new(0.76f, 0.6f, 0.38f), Deco.Cactus, new(0.3f, 0.56f, 0.32f), new(0.22f, 0.46f, 0.26f), false, default),
        6 => new("canyon", new(0.7f, 0.38f, 0.26f), new(0.8f, 0.48f, 0.3f), new(0.6f, 0.3f, 0.22f), new(0.94f, 0.8f, 0.62f), new(0.5f, 0.26f, 0.18f), Deco.Rock, new(0.52f, 0.28f, 0.2f), new(0.68f, 0.4f, 0.28f), false, default),
        5 => new("coast", new(0.86f, 0.8f, 0.58f), new(0.92f, 0.86f, 0.66f), new(0.8f, 0.76f, 0.56f), new(0.98f, 0.96f, 0.86f), new(0.7f, 0.64f, 0.46f), Deco.Rock, new(0.56f, 0.56f, 0.58f), new(0.7f, 0.7f, 0.72f), true, new(0.2f, 0.56f, 0.78f)),
        4 => new("tundra", new(0.56f, 0.64f, 0.56f), new(0.66f, 0.72f, 0.64f), new(0.78f, 0.82f, 0.78f), new(0.9f, 0.88f, 0.8f), new(0.5f, 0.52f, 0.46f), Deco.Pine, new(0.2f, 0.38f, 0.3f), new(0.3f, 0.46f, 0.36f), false, default),
        3 => new("snow", new(0.84f, 0.9f, 0.96f), new(0.94f, 0.97f, 1f), new(0.78f, 0.86f, 0.94f), new(0.7f, 0.76f, 0.86f), new(0.56f, 0.62f, 0.74f), Deco.SnowPine, new(0.2f, 0.4f, 0.34f), new(0.96f, 0.98f, 1f), false, default),
        2 => new("glacier", new(0.62f, 0.78f, 0.92f), new(0.76f, 0.88f, 0.98f), new(0.54f, 0.7f, 0.88f), new(0.92f, 0.96f, 1f), new(0.46f, 0.6f, 0.8f), Deco.Crystal, new(0.5f, 0.8f, 0.96f), new(0.8f, 0.94f, 1f), true, new(0.3f, 0.5f, 0.8f)),
        _ => new("volcano", new(0.18f, 0.14f, 0.2f), new(0.28f, 0.2f, 0.26f), new(0.36f, 0.16f, 0.14f), new(0.5f, 0.42f, 0.44f), new(0.12f, 0.08f, 0.1f), Deco.Lava, new(0.98f, 0.46f, 0.14f), new(0.3f, 0.24f, 0.28f), false, default),
    };

    static SceneObject MakePage(int picture)
    {
        var go = SceneObject.CreateUI("map" + picture, null, template: true);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(PageW, PageH);
        var img = go.AddComponent<Image>();
        img.sprite = PagePicture(picture);
        img.raycastTarget = false;
        for (int i = 0; i < 8; i++)
        {
            var m = SceneObject.CreateUI("pos" + i, go.Transform);
            var mrt = (RectTransform)m.Transform;
            mrt.AnchorMin = mrt.AnchorMax = new Vector2(0.5f, 0.5f);
            mrt.AnchoredPosition = Spot(picture, i);
        }
        return go;
    }

    /// <summary>Page units (centre origin, y up) to texture pixels (top-left origin).</summary>
    static Vector2 Tex(Vector2 p) => new((p.X + PageW / 2f) * TexScale, (PageH / 2f - p.Y) * TexScale);

    /// <summary>A page's picture, painted when it is first drawn; one a picture number, shared.</summary>
    public static Sprite PagePicture(int picture)
    {
        string name = "mapBg/map" + picture;
        if (!pageVariants.TryGetValue(name, out var v))
            pageVariants[name] = v = Painted(name, (int)(PageH * TexScale), paint => PaintPage(picture, paint, true));
        return v;
    }

    static readonly Dictionary<string, Sprite> pageVariants = new();

    /// <summary>Every page picture made, with how to paint it again at another size.</summary>
    static readonly List<(Sprite Sprite, int W, int H, Action<ZelCanvasPaint> Paint)> painted = new();

    /// <summary>Pixels per drawing unit the page pictures are painted at now.</summary>
    static float paintScale = ScaleFor(Screen.Width, Screen.Height);

    public static float PaintScale => paintScale;

    /// <summary>
    /// Pixels per drawing unit that show a page at the size it stands on a content area of w × h pixels, in
    /// whole steps (a quarter of the full size each) so that a small change of the window paints nothing again;
    /// never beyond the full size, where a page's picture is as large as the reference screen.
    /// </summary>
    public static float ScaleFor(int w, int h)
    {
        float shown = MathF.Max(w / (float)PageW, h / (float)PageH);
        return Math.Clamp(MathF.Ceiling(shown / TexScale - 0.05f), 1f, 1f / TexScale);
    }

    /// <summary>
    /// Paints the page pictures again, each when it is next drawn, when the window has grown or shrunk past a
    /// step of <see cref="ScaleFor"/>: a page is never shown blown up from a small picture, nor kept large for a small window.
    /// </summary>
    public static void FitToScreen()
    {
        float wanted = ScaleFor(Screen.Width, Screen.Height);
        if (wanted == paintScale) return;
        paintScale = wanted;
        foreach (var (sprite, w, h, paint) in painted)
        {
            ZelCanvasPaint.Repaint(sprite.Texture, w, h, paint, wanted);
            sprite.Rect = new Vector4(0, 0, sprite.Texture.Width, sprite.Texture.Height);
            sprite.PixelsPerUnit = 100f * wanted;
        }
    }

    /// <summary>
    /// Starts painting a picture on a worker when a window will draw it (headless, nothing is drawn); true when
    /// it is being painted or is painted.
    /// </summary>
    public static bool PaintAhead(Sprite? sprite)
    {
        if (sprite == null || Application.IsHeadless) return false;
        sprite.Texture.PaintAhead();
        return true;
    }

    static Sprite Painted(string name, int h, Action<ZelCanvasPaint> paint)
    {
        int w = (int)(PageW * TexScale);
        var sprite = ZelCanvasPaint.Later(name, w, h, paint, paintScale);
        // Up to 8 MB a page at full size: the window keeps its own copy.
        sprite.Texture.DropPixelsOnceDrawn = true;
        painted.Add((sprite, w, h, paint));
        return sprite;
    }

    /// <summary>
    /// The picture for the map's first page in place of a page picture: no page lies below the first, so its
    /// foot is its own ground instead of the bank of the landscape the journey ends with.
    /// </summary>
    public static Sprite FirstPage(Sprite page) => EndPage(page, first: true, levels: 0);

    /// <summary>
    /// The picture for a page at an end of the map: the first page's foot is its own ground; on the last page
    /// (levels &gt; 0: the levels it holds) the road ends at its last level and the ground runs on past its top
    /// into the <see cref="MapCap"/> above it.
    /// </summary>
    public static Sprite EndPage(Sprite page, bool first, int levels)
    {
        levels = Math.Clamp(levels, 0, Spots.Length);
        if (!first && levels == 0) return page;
        if (PictureOf(page) is not int picture) return page;
        string name = "mapBg/map" + picture + (first ? "/first" : "") + (levels > 0 ? "/last" + levels : "");
        if (!pageVariants.TryGetValue(name, out var v))
            pageVariants[name] = v = Painted(name, (int)(PageH * TexScale), paint => PaintPage(picture, paint, !first, levels == 0, levels == 0 ? Spots.Length : levels));
        return v;
    }

    /// <summary>Height of the strip of ground the map shows above its last page, clear of the top buttons.</summary>
    public const int CapH = 260;

    /// <summary>The ground above the last page of the map, in the landscape of that page's picture.</summary>
    public static Sprite? MapCap(Sprite? page)
    {
        if (page == null || PictureOf(page) is not int picture) return null;
        string name = "mapBg/map" + picture + "/cap";
        if (!pageVariants.TryGetValue(name, out var v))
            pageVariants[name] = v = Painted(name, (int)(CapH * TexScale), paint => PaintCap(picture, paint));
        return v;
    }

    /// <summary>The page picture number of a page's sprite or of one of its variants.</summary>
    static int? PictureOf(Sprite page)
    {
        const string prefix = "mapBg/map";
        if (!page.Name.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = page.Name.AsSpan(prefix.Length);
        int slash = rest.IndexOf('/');
        if (slash >= 0) rest = rest[..slash];
        return int.TryParse(rest, out int picture) && picture >= 1 && picture <= 12 ? picture : null;
    }

    static void PaintCap(int picture, ZelCanvasPaint paint)
    {
        var th = ThemeOf(picture);
        int w = paint.W, h = paint.H;
        int seed = picture * 97;
        // The page's own ground, on above its top row: the cap meets the page without a seam.
        var ground = new GroundField(th, seed, paint.Scale, w, 0, h, -h);
        paint.Fill((x, y) =>
        {
            var c = ground.At(x, y);
            return new Color(c.R, c.G, c.B, 1f);
        });
        var rng = new Random(seed + 3);
        var deco = new List<(Vector2 P, float S)>();
        for (int tries = 0; tries < 80 && deco.Count < 7; tries++)
        {
            var p = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            float s = 0.7f + (float)rng.NextDouble() * 0.5f;
            // Whole where the cap meets the page; the top edge is the window's.
            if (p.Y > h - 17 * s) continue;
            bool clash = false;
            foreach (var d in deco) if (Vector2.Distance(d.P, p) < 16 * (d.S + s)) { clash = true; break; }
            if (!clash) deco.Add((p, s));
        }
        deco.Sort((a, b) => a.P.Y.CompareTo(b.P.Y));
        foreach (var (p, s) in deco) DrawDeco(paint, th, p, s, rng);
    }

    /// <summary>The picture of the page below this one on the map (the journey runs from 12 down to 1, then again).</summary>
    static int Below(int picture) => picture == 12 ? 1 : picture + 1;

    /// <summary>A page's ground at (x, y) texture pixels before its water and its bank, with its fine grain in the alpha: y may run past the page's edges.</summary>
    static Color Land(Theme th, int seed, float x, float y)
    {
        float n = ZelCanvasPaint.Fbm(x / 46f, y / 46f, seed);
        float fine = ZelCanvasPaint.Noise(x / 6f, y / 6f, seed + 5);
        var c = Color.Lerp(th.Low, th.High, n * 1.3f - 0.15f);
        float patch = ZelCanvasPaint.Smooth(0.56f, 0.62f, ZelCanvasPaint.Fbm(x / 30f + 40, y / 30f, seed + 9));
        c = Color.Lerp(c, th.Patch, patch * 0.7f);
        return new Color(c.R, c.G, c.B, fine);
    }

    static float WaterNoise(int seed, float x, float y) => ZelCanvasPaint.Fbm(x / 55f + 11, y / 55f + 3, seed + 77);

    /// <summary>
    /// The ground from its land and its water noise; the shore and the water's edge keep their width in pixels,
    /// so they stay crisp however many pixels a unit has.
    /// </summary>
    static Color Finish(Theme th, Color land, float wv, float scale)
    {
        float fine = land.A;
        var c = new Color(land.R, land.G, land.B);
        if (th.Water)
        {
            float k = 1f / MathF.Max(1f, scale);
            float water = ZelCanvasPaint.Smooth(0.615f - 0.015f * k, 0.615f + 0.015f * k, wv);
            var shore = Color.Lerp(c, new Color(0.95f, 0.9f, 0.72f), ZelCanvasPaint.Smooth(0.585f - 0.015f * k, 0.585f + 0.015f * k, wv) * 0.8f);
            c = Color.Lerp(shore, th.WaterC * (0.9f + 0.2f * fine), water);
        }
        return c * (0.94f + 0.1f * fine);
    }

    /// <summary>A page's ground over a band of rows, worked out once a unit; its water's edge at every pixel.</summary>
    sealed class GroundField
    {
        readonly Theme th;
        readonly float scale;
        readonly ZelCanvasPaint.Field land;
        readonly ZelCanvasPaint.Field? water;

        /// <param name="dy">Added to a row before the ground is asked for it (the page below's ground runs on under this one).</param>
        public GroundField(Theme th, int seed, float scale, int w, int y0, int h, float dy)
        {
            this.th = th;
            this.scale = scale;
            land = new ZelCanvasPaint.Field(w, y0, h, (x, y) => Land(th, seed, x, y + dy));
            if (th.Water) water = new ZelCanvasPaint.Field(w, y0, h, (x, y) => new Color(WaterNoise(seed, x, y + dy), 0, 0));
        }

        public Color At(float x, float y) => Finish(th, land.At(x, y), water?.At(x, y).R ?? 0f, scale);
    }

    /// <summary>Where a page's bank ends, in texture pixels from its top.</summary>
    static float Ridge(float x, int seed) => 10f + 4f * MathF.Sin(x / 13f + seed) + 2.5f * MathF.Sin(x / 5.3f + seed * 0.7f);

    /// <summary>Height of the strip at a page's foot where the bank of the page below climbs on up to its wavy top.</summary>
    const float Foot = 16f;

    /// <summary>The wavy top of that climb, in texture pixels from the page's top.</summary>
    static float CliffTop(float x, int h, int seed) => h - Foot + 3f * MathF.Sin(x / 11f + seed * 0.3f) + 1.6f * MathF.Sin(x / 4.1f + seed);

    /// <summary>A value a column of pixels keeps, worked out at the column's centre.</summary>
    static float[] Columns(ZelCanvasPaint paint, Func<float, float> f)
    {
        var v = new float[paint.PW];
        for (int i = 0; i < v.Length; i++) v[i] = f((i + 0.5f) / paint.Scale);
        return v;
    }

    /// <summary>The bank of a page at y texture pixels from its top (negative: above the page, on the page over it), under its ridge line.</summary>
    static Color Bank(Color c, float ridge, float y)
    {
        if (y < ridge) return c * MathF.Max(0.5f, 0.7f + 0.12f * y / ridge);
        if (y < ridge + 3f) return c * 1.12f;
        if (y < ridge + 14f) return c * (0.9f + 0.1f * (y - ridge - 3f) / 11f);
        return c;
    }

    /// <param name="foot">The page below climbs into this one's foot (every page but the first).</param>
    /// <param name="top">This page climbs into the one above at its top (every page but the last).</param>
    /// <param name="spots">Level buttons on the page; the road ends at the last of them when there is no top.</param>
    static void PaintPage(int picture, ZelCanvasPaint paint, bool foot, bool top = true, int spots = 8)
    {
        var th = ThemeOf(picture);
        int w = paint.W, h = paint.H;
        int seed = picture * 97;
        // The page below meets this one in its bank, which climbs on into this page's foot: across the join
        // both sides show the same ground, so the pages meet at the wavy top of the bank, never at a straight cut.
        int below = Below(picture);
        var thBelow = ThemeOf(below);
        int seedBelow = below * 97;
        // The ground is smooth noise, worked out once a drawing unit; the edges on it (banks, the cliff's lip)
        // are sharp lines, worked out at every pixel from what each column keeps.
        var ground = new GroundField(th, seed, paint.Scale, w, 0, h, 0);
        int footTop = h - (int)Foot - 8;
        var groundBelow = foot ? new GroundField(thBelow, seedBelow, paint.Scale, w, footTop, h - footTop, -h) : null;
        var cliffs = Columns(paint, x => foot ? CliffTop(x, h, seed) : float.MaxValue);
        var ridges = Columns(paint, x => Ridge(x, seed));
        var ridgesBelow = Columns(paint, x => Ridge(x, seedBelow));
        paint.Fill((x, y) =>
        {
            int col = Math.Min(cliffs.Length - 1, (int)(x * paint.Scale));
            float cliff = cliffs[col];
            Color c;
            if (y >= cliff) c = Bank(groundBelow!.At(x, y), ridgesBelow[col], y - h);
            else
            {
                c = ground.At(x, y);
                if (top) c = Bank(c, ridges[col], y);
                // A lit lip along the top of the bank, a shadow just behind it.
                if (y > cliff - 2.5f) c = c * 1.15f;
                else if (y > cliff - 7f) c = c * 0.92f;
            }
            return new Color(c.R, c.G, c.B, 1f);
        });

        // The road: in from the bottom centre, through the eight spots, out at the top centre.
        var pts = new List<Vector2> { new(0, -PageH / 2f - 200), new(0, -PageH / 2f) };
        for (int i = 0; i < spots; i++) pts.Add(Spot(picture, i));
        if (top)
        {
            pts.Add(new Vector2(0, PageH / 2f));
            pts.Add(new Vector2(0, PageH / 2f + 200));
        }
        else
        {
            // The journey's last level: the road goes no further.
            pts.Add(pts[^1]);
            pts.Add(pts[^1]);
        }
        var road = new List<Vector2>();
        for (int s = 1; s < pts.Count - 2; s++)
            for (int k = 0; k < 24; k++)
                road.Add(Tex(CatmullRom(pts[s - 1], pts[s], pts[s + 1], pts[s + 2], k / 24f)));
        road.Add(Tex(pts[^2]));

        var rng = new Random(seed);
        bool NearRoad(Vector2 p, float r)
        {
            foreach (var q in road) if (Vector2.DistanceSquared(p, q) < r * r) return true;
            return false;
        }
        // Scenery first, kept off the road and the buttons, drawn top to bottom so nearer things overlap.
        var deco = new List<(Vector2 P, float S)>();
        for (int tries = 0; tries < 400 && deco.Count < 46; tries++)
        {
            var p = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            float s = 0.7f + (float)rng.NextDouble() * 0.6f;
            if (NearRoad(p, 24 * s)) continue;
            // Nothing stands on the banks where the pages meet (a tree there would be cut in two); without a
            // bank at the top, nothing crosses it into the cap above.
            if (p.Y < (top ? 26 + 16 * s : 21 * s + 1) || p.Y > h - Foot - 8 - 14 * s) continue;
            bool clash = false;
            foreach (var d in deco) if (Vector2.Distance(d.P, p) < 16 * (d.S + s)) { clash = true; break; }
            if (!clash) deco.Add((p, s));
        }
        deco.Sort((a, b) => a.P.Y.CompareTo(b.P.Y));

        var roadField = new ZelCanvasPaint.PathField(w, h, road, 16f);
        paint.Along(roadField, 13f, th.Edge, 1.5f);
        paint.Along(roadField, 10f, th.Road, 1.5f);
        // Dashes along the middle of the road.
        for (int i = 0; i + 1 < road.Count; i += 4) paint.Circle(road[i].X, road[i].Y, 2.2f, th.Edge.WithAlpha(0.45f));
        // On the climb at the foot the road is the page below's.
        if (foot)
        {
            foreach (var (width, colour) in new[] { (13f, thBelow.Edge), (10f, thBelow.Road) })
                for (int i = 0; i + 1 < road.Count; i++)
                {
                    var a = road[i];
                    var b = road[i + 1];
                    if (MathF.Max(a.Y, b.Y) < h - Foot - 6) continue;
                    float x0 = MathF.Min(a.X, b.X) - 14, x1 = MathF.Max(a.X, b.X) + 14, y0 = MathF.Min(a.Y, b.Y) - 14, y1 = MathF.Max(a.Y, b.Y) + 14;
                    paint.Shape((x, y) => MathF.Max(SegmentDist(new Vector2(x, y), a, b) - width, CliffTop(x, h, seed) - y), colour, x0, y0, x1, y1, 1.5f);
                }
        }

        foreach (var (p, s) in deco) DrawDeco(paint, th, p, s, rng);
        // Clearings where the buttons stand.
        for (int i = 0; i < spots; i++)
        {
            var c = Tex(Spot(picture, i));
            paint.Ellipse(c.X, c.Y + 12, 30, 10, new Color(0, 0, 0, 0.18f), 3f);
        }
    }

    static float SegmentDist(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    static void DrawDeco(ZelCanvasPaint g, Theme th, Vector2 p, float s, Random rng)
    {
        var shadow = new Color(0, 0, 0, 0.2f);
        float x = p.X, y = p.Y;
        switch (th.Deco)
        {
            case Deco.RoundTree:
                g.Ellipse(x + 3, y + 12 * s, 12 * s, 4 * s, shadow, 2);
                g.RoundRect(x, y + 6 * s, 2.2f * s, 7 * s, 1, new Color(0.42f, 0.28f, 0.18f));
                g.Circle(x, y - 4 * s, 11 * s, Tone(th.DecoA, 0.85f));
                g.Circle(x - 3 * s, y - 7 * s, 7 * s, th.DecoA);
                if (rng.NextDouble() < 0.4) g.Circle(x + 4 * s, y - 2 * s, 2.2f * s, th.DecoB);
                break;
            case Deco.Pine:
            case Deco.SnowPine:
                g.Ellipse(x + 3, y + 12 * s, 10 * s, 3.5f * s, shadow, 2);
                g.RoundRect(x, y + 9 * s, 2 * s, 4 * s, 1, new Color(0.36f, 0.24f, 0.16f));
                for (int k = 0; k < 3; k++)
                {
                    float ty = y - 14 * s + k * 7 * s, hw = (6 + k * 3.5f) * s;
                    g.Polygon(new[] { new Vector2(x, ty - 6 * s), new Vector2(x + hw, ty + 7 * s), new Vector2(x - hw, ty + 7 * s) }, k == 1 ? Tone(th.DecoA, 1.1f) : th.DecoA);
                    if (th.Deco == Deco.SnowPine)
                        g.Polygon(new[] { new Vector2(x, ty - 6 * s), new Vector2(x + hw * 0.5f, ty), new Vector2(x - hw * 0.5f, ty) }, th.DecoB);
                }
                break;
            case Deco.Bush:
                g.Ellipse(x + 2, y + 6 * s, 12 * s, 3.5f * s, shadow, 2);
                g.Circle(x - 5 * s, y, 6 * s, Tone(th.DecoA, 0.9f));
                g.Circle(x + 5 * s, y, 6 * s, Tone(th.DecoA, 0.9f));
                g.Circle(x, y - 4 * s, 7 * s, th.DecoA);
                if (rng.NextDouble() < 0.5) g.Circle(x + 2 * s, y - 5 * s, 1.8f * s, th.DecoB);
                break;
            case Deco.Cactus:
                g.Ellipse(x + 2, y + 12 * s, 8 * s, 3 * s, shadow, 2);
                g.RoundRect(x, y, 3.5f * s, 12 * s, 3.5f * s, th.DecoA);
                g.RoundRect(x - 7 * s, y - 3 * s, 2.5f * s, 5 * s, 2.5f * s, th.DecoA);
                g.RoundRect(x + 7 * s, y - 6 * s, 2.5f * s, 5 * s, 2.5f * s, th.DecoA);
                g.Segment(new Vector2(x - 7 * s, y + 2 * s), new Vector2(x - 2 * s, y + 2 * s), 2 * s, th.DecoA);
                g.Segment(new Vector2(x + 7 * s, y - 1 * s), new Vector2(x + 2 * s, y - 1 * s), 2 * s, th.DecoA);
                break;
            case Deco.Rock:
                g.Ellipse(x + 2, y + 6 * s, 13 * s, 4 * s, shadow, 2);
                g.Polygon(new[] { new Vector2(x - 12 * s, y + 6 * s), new Vector2(x - 8 * s, y - 6 * s), new Vector2(x + 2 * s, y - 10 * s), new Vector2(x + 11 * s, y - 2 * s), new Vector2(x + 12 * s, y + 6 * s) }, th.DecoA);
                g.Polygon(new[] { new Vector2(x - 8 * s, y - 6 * s), new Vector2(x + 2 * s, y - 10 * s), new Vector2(x + 1 * s, y - 1 * s), new Vector2(x - 6 * s, y + 1 * s) }, th.DecoB);
                break;
            case Deco.Crystal:
                g.Ellipse(x + 2, y + 10 * s, 9 * s, 3 * s, shadow, 2);
                g.Polygon(new[] { new Vector2(x, y - 16 * s), new Vector2(x + 6 * s, y - 2 * s), new Vector2(x, y + 9 * s), new Vector2(x - 6 * s, y - 2 * s) }, th.DecoA);
                g.Polygon(new[] { new Vector2(x, y - 16 * s), new Vector2(x + 6 * s, y - 2 * s), new Vector2(x, y - 1 * s) }, th.DecoB);
                g.Polygon(new[] { new Vector2(x + 8 * s, y - 6 * s), new Vector2(x + 12 * s, y + 2 * s), new Vector2(x + 8 * s, y + 9 * s), new Vector2(x + 4 * s, y + 2 * s) }, Tone(th.DecoA, 0.85f));
                break;
            case Deco.Lava:
                g.Circle(x, y, 12 * s, th.DecoA.WithAlpha(0.18f), 8);
                g.Polygon(new[] { new Vector2(x - 12 * s, y + 6 * s), new Vector2(x - 6 * s, y - 8 * s), new Vector2(x + 5 * s, y - 9 * s), new Vector2(x + 12 * s, y + 6 * s) }, th.DecoB);
                g.Segment(new Vector2(x - 5 * s, y - 2 * s), new Vector2(x + 4 * s, y + 3 * s), 1.4f * s, th.DecoA);
                g.Segment(new Vector2(x + 4 * s, y + 3 * s), new Vector2(x + 6 * s, y - 4 * s), 1.2f * s, th.DecoA);
                break;
        }
    }

    // ---------------------------------------------------------------- small pictures

    static Sprite Flag(bool pass)
    {
        var g = new ZelCanvasPaint(96, 112, IconScale);
        var pole = new Color(0.32f, 0.28f, 0.26f);
        g.Ellipse(40, 104, 22, 5, new Color(0, 0, 0, 0.25f), 2);
        g.RoundRect(26, 58, 3.5f, 48, 2, pole);
        var cloth = pass ? Blue : Grey;
        var clothDark = pass ? BlueDark : new Color(0.38f, 0.4f, 0.44f);
        g.Polygon(new[] { new Vector2(29, 12), new Vector2(86, 22), new Vector2(80, 40), new Vector2(88, 58), new Vector2(29, 52) }, clothDark);
        g.Polygon(new[] { new Vector2(29, 10), new Vector2(84, 18), new Vector2(78, 34), new Vector2(86, 50), new Vector2(29, 46) }, cloth);
        if (pass)
            g.Star(54, 30, 11, 4.6f, Gold);
        else
        {
            // A padlock.
            g.RoundRect(55, 34, 11, 9, 3, new Color(0.95f, 0.95f, 0.97f));
            g.Shape((x, y) => MathF.Abs(MathF.Sqrt((x - 55) * (x - 55) + (y - 25) * (y - 25)) - 6.5f) - 2f, new Color(0.95f, 0.95f, 0.97f), 45, 16, 65, 26);
            g.Circle(55, 34, 2.4f, clothDark);
        }
        g.Circle(26, 9, 5, Gold);
        return g.ToSprite(pass ? "Atlas/flagPass" : "Atlas/flagLock");
    }

    /// <summary>Pixels per unit of the small pictures: twice their size in units, sharp on a full-size screen.</summary>
    const float IconScale = 2f;

    static Sprite? pin, star, starEmpty, coin, gear, gift, cart, glow;

    // The icons are painted when first drawn: the HUD holds them all from its start, a match's first frame shows few.

    /// <summary>The marker over the next level to play: a golden pin with a star.</summary>
    public static Sprite Pin => pin ??= MakePin();

    static Sprite MakePin() => ZelCanvasPaint.Later("pin", 96, 128, g =>
    {
        g.Polygon(new[] { new Vector2(22, 58), new Vector2(74, 58), new Vector2(48, 120) }, GoldDark);
        g.Circle(48, 46, 34, GoldDark);
        g.Circle(48, 44, 31, Gold);
        g.Circle(48, 44, 22, new Color(1f, 0.95f, 0.75f));
        g.Star(48, 45, 17, 7, Coral);
    }, IconScale);

    public static Sprite Star => star ??= MakeStar(true);
    public static Sprite StarEmpty => starEmpty ??= MakeStar(false);

    static Sprite MakeStar(bool lit) => ZelCanvasPaint.Later(lit ? "star" : "star_empty", 64, 64, g =>
    {
        if (lit)
        {
            g.Star(32, 34, 30, 13, GoldDark);
            g.Star(32, 33, 26, 11, Gold);
            g.Star(28, 29, 9, 4, new Color(1f, 0.96f, 0.7f, 0.8f));
        }
        else
        {
            g.Star(32, 34, 30, 13, new Color(0, 0, 0, 0.45f));
            g.Star(32, 33, 25, 10.5f, new Color(0.35f, 0.38f, 0.45f, 0.9f));
        }
    }, IconScale);

    public static Sprite Coin => coin ??= MakeCoin();

    static Sprite MakeCoin() => ZelCanvasPaint.Later("coin", 64, 64, g =>
    {
        g.Circle(32, 34, 29, GoldDark);
        g.Circle(32, 31, 28, Gold);
        g.Circle(32, 31, 20, new Color(0.95f, 0.7f, 0.16f));
        g.Shape((x, y) => MathF.Abs(MathF.Sqrt((x - 32) * (x - 32) + (y - 31) * (y - 31)) - 23f) - 1.5f, new Color(1f, 0.92f, 0.55f), 6, 5, 58, 57);
        g.Star(32, 32, 12, 5, new Color(1f, 0.92f, 0.55f));
    }, IconScale);

    public static Sprite Gear => gear ??= MakeGear();

    static Sprite MakeGear() => ZelCanvasPaint.Later("gear", 64, 64, g =>
    {
        g.Shape((x, y) =>
        {
            float dx = x - 32, dy = y - 32, r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
            float teeth = MathF.Cos(a * 8) > 0.1f ? 27 : 21;
            return MathF.Max(r - teeth, 9 - r);
        }, Color.White, 0, 0, 64, 64);
    }, IconScale);

    public static Sprite Gift => gift ??= MakeGift();

    static Sprite MakeGift() => ZelCanvasPaint.Later("gift", 96, 96, g =>
    {
        g.RoundRect(48, 62, 34, 28, 5, Coral);
        g.RoundRect(48, 36, 40, 10, 4, new Color(1f, 0.5f, 0.45f));
        g.RoundRect(48, 62, 7, 28, 1, Gold);
        g.RoundRect(48, 36, 7, 10, 1, Gold);
        g.Ellipse(36, 20, 12, 8, Gold);
        g.Ellipse(60, 20, 12, 8, Gold);
        g.Circle(48, 24, 6, GoldDark);
    }, IconScale);

    public static Sprite Cart => cart ??= MakeCart();

    static Sprite MakeCart() => ZelCanvasPaint.Later("cart", 64, 64, g =>
    {
        g.Segment(new Vector2(6, 12), new Vector2(14, 12), 3, Color.White);
        g.Polygon(new[] { new Vector2(13, 18), new Vector2(58, 18), new Vector2(52, 40), new Vector2(19, 40) }, Color.White);
        g.Circle(24, 52, 5, Color.White);
        g.Circle(48, 52, 5, Color.White);
    }, IconScale);

    /// <summary>A soft round glow (behind the next-level pin, coins in flight).</summary>
    public static Sprite Glow => glow ??= Sprite.Create(ProceduralTextures.SoftCircle(64), "glow");
}
