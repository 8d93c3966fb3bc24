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

    /// <summary>Picture pixels to the hand's own frame: fingertip at the origin, the finger pointing to −y.</summary>
    static Vector2 Local(float x, float y)
    {
        var d = new Vector2(x, y) - Tip;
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

    public static void Paint(ZelCanvasPaint g)
    {
        float all(float x, float y) { var p = Local(x, y); return MathF.Min(HandDist(p), CuffDist(p)); }
        // A soft shadow below and to the right, then the outline, then the fills.
        g.Shape((x, y) => all(x - 9, y - 11) - 4, new Color(0, 0, 0, 0.3f), 0, 0, Size, Size, 8);
        g.Shape((x, y) => all(x, y) - 6, Ink, 0, 0, Size, Size, 1.5f);
        g.Shape((x, y) => CuffDist(Local(x, y)), Cuff, 0, 0, Size, Size);
        g.Shape((x, y) => { var p = Local(x, y); return MathF.Max(CuffDist(p), -(p.Y - 200)); }, Cuff * 0.8f, 0, 0, Size, Size);
        g.Shape((x, y) => HandDist(Local(x, y)), Skin, 0, 0, Size, Size);
        // Shade on the side away from the light (right and below), inside the outline.
        g.Shape((x, y) =>
        {
            var p = Local(x, y);
            return MathF.Max(HandDist(p) + 1, 14 - (p.X * 0.6f + (p.Y - 100) * 0.25f) * 0.5f);
        }, SkinShade.WithAlpha(0.85f), 0, 0, Size, Size, 10);
        // Creases between the curled fingers and below the knuckle row.
        void Crease(Vector2 a, Vector2 b) => g.Shape((x, y) => Capsule(Local(x, y), a, b, 2.2f), Ink.WithAlpha(0.55f), 0, 0, Size, Size);
        Crease(new Vector2(31, 112), new Vector2(31, 134));
        Crease(new Vector2(54, 118), new Vector2(54, 138));
        Crease(new Vector2(-14, 118), new Vector2(-2, 140));
        // The nail on the fingertip.
        g.Shape((x, y) => ZelCanvasPaint.RoundBox(Local(x, y).X, Local(x, y).Y - 16, 8, 10, 7), Nail, 0, 0, Size, Size);
    }
}
