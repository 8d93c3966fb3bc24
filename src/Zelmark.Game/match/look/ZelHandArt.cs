using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// The tutorial hand's picture: a pointing hand (index finger out, the other fingers curled, thumb at the side)
/// with a dark outline and a soft shadow, so it reads on the light and the dark parts of the board alike.
/// </summary>
public static class ZelHandArt
{
    public const int Size = 256;
    /// <summary>The fingertip in the picture (pixels from the top left): the point that touches.</summary>
    public static readonly Vector2 Tip = new(70, 16);
    /// <summary>How far the hand leans to the right (radians).</summary>
    const float Lean = 0.44f;

    static readonly Color Ink = new(0.13f, 0.15f, 0.22f);
    static readonly Color Skin = new(1f, 0.87f, 0.74f);
    static readonly Color SkinShade = new(0.93f, 0.7f, 0.56f);
    static readonly Color Nail = new(1f, 0.95f, 0.91f);
    static readonly Color Cuff = new(0.3f, 0.62f, 1f);

    /// <summary>Picture pixels to the hand's own frame (fingertip at the origin, the finger pointing to −y, scale 1).</summary>
    static Vector2 Local(float x, float y, Vector2 tip, float scale)
    {
        var d = (new Vector2(x, y) - tip) / scale;
        float c = MathF.Cos(Lean), s = MathF.Sin(Lean);
        return new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
    }

    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Signed distance to the hand without its cuff (negative inside), in the hand's frame.</summary>
    public static float HandDist(Vector2 p)
    {
        float d = Capsule(p, new Vector2(0, 15), new Vector2(0, 96), 15);             // index finger
        d = MathF.Min(d, ZelCanvasPaint.RoundBox(p.X - 25, p.Y - 142, 42, 40, 20));      // fist
        d = MathF.Min(d, Circle(p, new Vector2(19, 107), 15));                           // curled fingers' knuckles
        d = MathF.Min(d, Circle(p, new Vector2(44, 111), 14));
        d = MathF.Min(d, Circle(p, new Vector2(63, 121), 12));
        d = MathF.Min(d, Capsule(p, new Vector2(-6, 150), new Vector2(-30, 114), 12.5f)); // thumb
        return d;
    }

    static float CuffDist(Vector2 p) => ZelCanvasPaint.RoundBox(p.X - 27, p.Y - 196, 36, 15, 7);

    /// <summary>Paints the hand picture (<see cref="Size"/> square, fingertip at <see cref="Tip"/>).</summary>
    public static void Paint(ZelCanvasPaint g) => Paint(g, Tip, 1f);

    /// <summary>Paints the hand with its fingertip at <paramref name="tip"/>, <paramref name="scale"/> times its picture's size.</summary>
    public static void Paint(ZelCanvasPaint g, Vector2 tip, float scale)
    {
        // Everything is measured in the hand's frame and turned back into picture pixels.
        ZelCanvasPaint.Dist In(Func<Vector2, float> f) => (x, y) => f(Local(x, y, tip, scale)) * scale;
        float x0 = tip.X - 50 * scale, y0 = tip.Y - 20 * scale, x1 = tip.X + 190 * scale, y1 = tip.Y + 210 * scale;
        void Fill(Func<Vector2, float> f, Color c, float soft = 1f) => g.Shape(In(f), c, x0, y0, x1, y1, soft);
        float All(Vector2 p) => MathF.Min(HandDist(p), CuffDist(p));
        // A soft shadow below and to the right, then the outline, then the fills.
        var drop = new Vector2(9, 11) * scale;
        g.Shape((x, y) => All(Local(x - drop.X, y - drop.Y, tip, scale)) * scale - 4 * scale, new Color(0, 0, 0, 0.3f), x0, y0, x1 + drop.X, y1 + drop.Y, 8 * scale);
        Fill(p => All(p) - 6, Ink, 1.5f);
        Fill(CuffDist, Cuff);
        Fill(p => MathF.Max(CuffDist(p), -(p.Y - 200)), Cuff * 0.8f);
        Fill(HandDist, Skin);
        // Shade on the side away from the light (right and below), inside the outline.
        Fill(p => MathF.Max(HandDist(p) + 1, 14 - (p.X * 0.6f + (p.Y - 100) * 0.25f) * 0.5f), SkinShade.WithAlpha(0.85f), 10 * scale);
        // Creases between the curled fingers, along the thumb; the nail on the fingertip.
        foreach (var (a, b) in new[] { (new Vector2(31, 112), new Vector2(31, 134)), (new Vector2(54, 118), new Vector2(54, 138)), (new Vector2(-14, 118), new Vector2(-2, 140)) })
            Fill(p => Capsule(p, a, b, 2.2f), Ink.WithAlpha(0.55f));
        Fill(p => ZelCanvasPaint.RoundBox(p.X, p.Y - 16, 8, 10, 7), Nail);
    }
}
