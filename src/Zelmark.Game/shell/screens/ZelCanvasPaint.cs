using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// A small software painter for the shell's pictures: shapes given by their distance to the edge, blended
/// over one another with a one-pixel soft rim. Coordinates are pixels from the top-left corner.
/// </summary>
public sealed class ZelCanvasPaint
{
    /// <summary>The picture's size in drawing units, in which every shape is given.</summary>
    public readonly int W, H;
    /// <summary>Pixels per drawing unit: the same drawing comes out sharper at a larger scale.</summary>
    public readonly float Scale;
    /// <summary>The picture's size in pixels.</summary>
    public readonly int PW, PH;
    readonly float[] px;

    public ZelCanvasPaint(int w, int h, float scale = 1f)
    {
        W = w;
        H = h;
        Scale = scale > 0 ? scale : 1f;
        PW = PixelSize(w, Scale);
        PH = PixelSize(h, Scale);
        px = new float[PW * PH * 4];
    }

    public static int PixelSize(int units, float scale) => Math.Max(1, (int)MathF.Round(units * scale));

    public delegate float Dist(float x, float y);

    /// <summary>Every pixel from a function of its centre (x, y in drawing units).</summary>
    public void Fill(Func<float, float, Color> f)
    {
        float inv = 1f / Scale;
        for (int y = 0; y < PH; y++)
            for (int x = 0; x < PW; x++)
            {
                var c = f((x + 0.5f) * inv, (y + 0.5f) * inv);
                Put(x, y, c);
            }
    }

    /// <summary>
    /// A smooth colour field worked out once a drawing unit over a band of rows and blended between: far cheaper
    /// than at every pixel of a large picture, and as sharp as a field without edges needs.
    /// </summary>
    public sealed class Field
    {
        readonly Color[] c;
        readonly int w, y0, h;

        public Field(int w, int y0, int h, Func<float, float, Color> f)
        {
            this.w = Math.Max(1, w);
            this.y0 = y0;
            this.h = Math.Max(1, h);
            c = new Color[this.w * this.h];
            for (int y = 0; y < this.h; y++)
                for (int x = 0; x < this.w; x++)
                    c[y * this.w + x] = f(x + 0.5f, y0 + y + 0.5f);
        }

        /// <summary>The field at (x, y) drawing units, blended between the four nearest samples.</summary>
        public Color At(float x, float y)
        {
            float gx = Math.Clamp(x - 0.5f, 0f, w - 1), gy = Math.Clamp(y - y0 - 0.5f, 0f, h - 1);
            int ix = Math.Min((int)gx, w - 2 < 0 ? 0 : w - 2), iy = Math.Min((int)gy, h - 2 < 0 ? 0 : h - 2);
            int ix1 = Math.Min(ix + 1, w - 1), iy1 = Math.Min(iy + 1, h - 1);
            float fx = gx - ix, fy = gy - iy;
            var a = c[iy * w + ix];
            var b = c[iy * w + ix1];
            var d = c[iy1 * w + ix];
            var e = c[iy1 * w + ix1];
            float wa = (1 - fx) * (1 - fy), wb = fx * (1 - fy), wd = (1 - fx) * fy, we = fx * fy;
            return new Color(a.R * wa + b.R * wb + d.R * wd + e.R * we, a.G * wa + b.G * wb + d.G * wd + e.G * we,
                a.B * wa + b.B * wb + d.B * wd + e.B * we, a.A * wa + b.A * wb + d.A * wd + e.A * we);
        }
    }

    /// <summary>
    /// The distance from each drawing unit of the picture to the nearest point of a path, up to a reach: worked
    /// out once a unit and blended between, it gives the path's edges at every pixel as sharp as the shapes'.
    /// </summary>
    public sealed class PathField
    {
        internal readonly float[] d;
        internal readonly int w, h;
        internal readonly float reach;

        public PathField(int w, int h, IReadOnlyList<Vector2> path, float reach)
        {
            this.w = w;
            this.h = h;
            this.reach = reach;
            d = new float[w * h];
            Array.Fill(d, reach);
            for (int i = 0; i + 1 < path.Count; i++)
            {
                var a = path[i];
                var b = path[i + 1];
                var ab = b - a;
                float len2 = MathF.Max(1e-6f, ab.LengthSquared());
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                        float dist = Vector2.Distance(p, a + ab * t);
                        ref float cell = ref d[y * w + x];
                        if (dist < cell) cell = dist;
                    }
            }
        }

        public float At(float x, float y)
        {
            float gx = Math.Clamp(x - 0.5f, 0f, w - 1), gy = Math.Clamp(y - 0.5f, 0f, h - 1);
            int ix = Math.Min((int)gx, Math.Max(0, w - 2)), iy = Math.Min((int)gy, Math.Max(0, h - 2));
            int ix1 = Math.Min(ix + 1, w - 1), iy1 = Math.Min(iy + 1, h - 1);
            float fx = gx - ix, fy = gy - iy;
            float top = d[iy * w + ix] * (1 - fx) + d[iy * w + ix1] * fx;
            float bottom = d[iy1 * w + ix] * (1 - fx) + d[iy1 * w + ix1] * fx;
            return top * (1 - fy) + bottom * fy;
        }
    }

    /// <summary>Blends a colour over the pixels within r of a path (a thick line with round ends and joins).</summary>
    public void Along(PathField f, float r, Color c, float soft = 1f)
    {
        if (f.w != W || f.h != H) throw new ArgumentException("the path field was made for another picture");
        float sc = Scale, inv = 1f / sc;
        float rim = soft <= 1f ? MathF.Max(0.01f, soft) : 1f + (soft - 1f) * sc;
        float k = sc / rim;
        // Whole drawing units far from the path are passed over without a look at their pixels.
        float near = r + rim / sc + 1.5f;
        for (int y = 0; y < PH; y++)
        {
            float fy = (y + 0.5f) * inv;
            int row = Math.Min(H - 1, (int)fy) * W;
            for (int x = 0; x < PW; x++)
            {
                float fx = (x + 0.5f) * inv;
                if (f.d[row + Math.Min(W - 1, (int)fx)] > near) continue;
                float cover = Math.Clamp(0.5f - (f.At(fx, fy) - r) * k, 0f, 1f);
                if (cover <= 0) continue;
                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>Sets one pixel (pixel coordinates).</summary>
    public void Put(int x, int y, Color c)
    {
        int o = (y * PW + x) * 4;
        px[o] = c.R; px[o + 1] = c.G; px[o + 2] = c.B; px[o + 3] = c.A;
    }

    /// <summary>
    /// Blends a colour over the pixels inside a shape (negative distance inside), within a box. The rim is one
    /// pixel soft at any scale; softness beyond that is a blur in drawing units and grows with the scale.
    /// </summary>
    public void Shape(Dist d, Color c, float x0, float y0, float x1, float y1, float soft = 1f)
    {
        float sc = Scale, inv = 1f / sc;
        int ax = Math.Max(0, (int)MathF.Floor((x0 - 2) * sc)), ay = Math.Max(0, (int)MathF.Floor((y0 - 2) * sc));
        int bx = Math.Min(PW - 1, (int)MathF.Ceiling((x1 + 2) * sc)), by = Math.Min(PH - 1, (int)MathF.Ceiling((y1 + 2) * sc));
        float rim = soft <= 1f ? MathF.Max(0.01f, soft) : 1f + (soft - 1f) * sc;
        float k = sc / rim;
        for (int y = ay; y <= by; y++)
        {
            float fy = (y + 0.5f) * inv;
            for (int x = ax; x <= bx; x++)
            {
                float dist = d((x + 0.5f) * inv, fy);
                float cover = Math.Clamp(0.5f - dist * k, 0f, 1f);
                if (cover <= 0) continue;
                Blend(x, y, c, cover);
            }
        }
    }

    void Blend(int x, int y, Color c, float cover)
    {
        int o = (y * PW + x) * 4;
        float a = c.A * cover;
        float da = px[o + 3];
        float outA = a + da * (1 - a);
        if (outA <= 0) return;
        px[o] = (c.R * a + px[o] * da * (1 - a)) / outA;
        px[o + 1] = (c.G * a + px[o + 1] * da * (1 - a)) / outA;
        px[o + 2] = (c.B * a + px[o + 2] * da * (1 - a)) / outA;
        px[o + 3] = outA;
    }

    public void Circle(float cx, float cy, float r, Color c, float soft = 1f) =>
        Shape((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c, cx - r, cy - r, cx + r, cy + r, soft);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c, float soft = 1f) =>
        Shape((x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            return (MathF.Sqrt(u * u + v * v) - 1f) * MathF.Min(rx, ry);
        }, c, cx - rx, cy - ry, cx + rx, cy + ry, soft);

    /// <summary>A rectangle with rounded corners, centred at (cx, cy).</summary>
    public void RoundRect(float cx, float cy, float hw, float hh, float r, Color c, float soft = 1f) =>
        Shape((x, y) => RoundBox(x - cx, y - cy, hw, hh, r), c, cx - hw, cy - hh, cx + hw, cy + hh, soft);

    public static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A convex polygon (points in order, either way round).</summary>
    public void Polygon(Vector2[] p, Color c, float soft = 1f)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
        Shape((x, y) => PolyDist(p, new Vector2(x, y)), c, x0, y0, x1, y1, soft);
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    public static float PolyDist(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A thick segment with round ends.</summary>
    public void Segment(Vector2 a, Vector2 b, float r, Color c, float soft = 1f) =>
        Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }, c, MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, soft);

    /// <summary>A five-pointed star (points up).</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>A star is not convex: the sign test of <see cref="PolyDist"/> handles it.</summary>
    public void Star(float cx, float cy, float outer, float inner, Color c, float soft = 1f) => Polygon(StarPoints(cx, cy, outer, inner), c, soft);

    public Texture2D ToTexture(string name) => new() { Name = name, Width = PW, Height = PH, Pixels = Bytes(), Bilinear = true };

    /// <summary>The picture as a sprite; painted at a larger scale, it keeps its size in units (100 pixels a unit at scale 1).</summary>
    public Sprite ToSprite(string name)
    {
        return Sprite.Create(ToTexture(name), name, 100f * Scale);
    }

    /// <summary>A picture of w × h units painted by <paramref name="paint"/> at <paramref name="scale"/> when its pixels are first needed.</summary>
    public static Sprite Later(string name, int w, int h, Action<ZelCanvasPaint> paint, float scale = 1f)
    {
        var tex = new Texture2D { Name = name, Bilinear = true };
        Repaint(tex, w, h, paint, scale);
        return Sprite.Create(tex, name, 100f * scale);
    }

    /// <summary>Sets a picture to be painted again at another scale when it is next drawn.</summary>
    public static void Repaint(Texture2D tex, int w, int h, Action<ZelCanvasPaint> paint, float scale)
    {
        tex.Width = PixelSize(w, scale);
        tex.Height = PixelSize(h, scale);
        tex.Version++;
        tex.Paint = () =>
        {
            var g = new ZelCanvasPaint(w, h, scale);
            paint(g);
            return g.Bytes();
        };
    }

    internal byte[] Bytes()
    {
        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp(px[i] * 255f + 0.5f, 0f, 255f);
        return bytes;
    }

    // ---------------------------------------------------------------- noise

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xffffff) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in 0..1 with a cell of one unit.</summary>
    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>, in 0..1.</summary>
    public static float Fbm(float x, float y, int seed) =>
        (Noise(x, y, seed) * 0.57f + Noise(x * 2.03f, y * 2.03f, seed + 17) * 0.29f + Noise(x * 4.1f, y * 4.1f, seed + 31) * 0.14f);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
