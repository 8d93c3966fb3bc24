/*
 * Paints a help page's picture in software: Page covers the canvas with a grainy board, stacks the
 * scene for the page number on top and returns the result as a sprite. The private helpers blend
 * their shapes into the same painter, so the order of calls is the depth order and a later shape
 * covers an earlier one. Coordinates are drawing units with y growing downward, so a smaller y is
 * higher up. Nothing is cached: a second call with the same number paints the page again.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The eight help pictures, drawn in the map's own look: round buildings in the camps' colours, lines of units.</summary>
public static class ZelGuideArt
{
    public const int W = 480, H = 320;

    static readonly Color Board = new(0.74f, 0.77f, 0.74f);
    static readonly Color BoardDark = new(0.6f, 0.64f, 0.62f);
    static readonly Color Main = new(0.22f, 0.52f, 0.96f);
    static readonly Color Red = new(0.91f, 0.3f, 0.3f);
    static readonly Color Neutral = new(0.55f, 0.57f, 0.62f);
    static readonly Color White = Color.White;
    static readonly Color Ice = new(0.6f, 0.88f, 1f);

    /// <summary>
    /// Numbers 1 to 7 have scenes of their own; any other number, 0 and 8 alike, falls to the
    /// default scene of stars and coins. The painting is done before the call returns, not put off
    /// as with ZelCanvasPaint.Later.
    /// </summary>
    public static Sprite Page(int n)
    {
        // Twice its size in pixels, as large as the help box shows it on a full-size screen; the board's soft
        // noise is worked out once a unit.
        var g = new ZelCanvasPaint(W, H, 2f);
        // The field works out the noise 480 × 320 = 153,600 times, where the 960 × 640 pixels
        // would need 614,400.
        var board = new ZelCanvasPaint.Field(W, 0, H, (x, y) =>
        {
            // The coarsest noise cells are 60 units wide, so about 8 by 5 of them span the board.
            // The page number goes into the seed, so a page gets the same grain whenever it is
            // painted.
            float v = ZelCanvasPaint.Fbm(x / 60f, y / 60f, n * 13);
            var c = Color.Lerp(BoardDark, Board, 0.6f + 0.4f * v);
            return new Color(c.R, c.G, c.B, 1);
        });
        // Fill overwrites pixels instead of blending, so it has to come before any shape.
        g.Fill(board.At);
        var a = new Vector2(110, 200);
        var b = new Vector2(370, 120);
        switch (n)
        {
            case 1: // draw a line: press on your building, drag to another
                Building(g, a, Main);
                Building(g, b, Neutral);
                Dashes(g, a, b, Main);
                Finger(g, Vector2.Lerp(a, b, 0.72f));
                break;
            case 2: // cut a line: swipe across it
                // The line runs from centre to centre, so the buildings go on afterwards and hide
                // its ends.
                LineOfUnits(g, a, b, Main);
                Building(g, a, Main);
                Building(g, b, Red);
                g.Segment(new Vector2(196, 70), new Vector2(290, 212), 7, White.WithAlpha(0.85f), 2);
                Finger(g, new Vector2(290, 212));
                break;
            case 3: // capture: units wear a building down and take it
                LineOfUnits(g, a, b, Main);
                Building(g, a, Main);
                Building(g, b, Red);
                // The larger of two distances keeps what lies in both shapes, here the disc and
                // the half plane right of b. (380, 120) gives max(-30, -10) = -10 and is painted;
                // (360, 120) gives max(-30, 10) = 10 and is not.
                g.Shape((x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), b) - 40, -(x - b.X)), Main, b.X - 40, b.Y - 40, b.X + 40, b.Y + 40);
                Flag(g, b + new Vector2(0, -46), Main);
                break;
            case 4: // reinforce: a line to your own building adds to it
                LineOfUnits(g, a, b, Main);
                Building(g, a, Main);
                Building(g, b, Main);
                Plus(g, b + new Vector2(50, -50), 18, White);
                break;
            case 5: // plunder: take a building at once
                Building(g, new Vector2(240, 170), Red);
                Flag(g, new Vector2(240, 120), Main);
                Bolt(g, new Vector2(330, 90));
                Finger(g, new Vector2(262, 196));
                break;
            case 6: // increase: ten more on yours, ten fewer on theirs
                Building(g, a, Main);
                Plus(g, a + new Vector2(0, -80), 20, White);
                Building(g, b, Red);
                g.RoundRect(b.X, b.Y - 80, 20, 6, 3, White);
                break;
            case 7: // frozen: every rival stops for a while
                Building(g, new Vector2(120, 220), Red);
                Building(g, new Vector2(360, 220), Red);
                Building(g, new Vector2(240, 100), Main);
                Snowflake(g, new Vector2(120, 220), 30);
                Snowflake(g, new Vector2(360, 220), 30);
                break;
            default: // stars for speed, gold for wins
                for (int i = 0; i < 3; i++)
                {
                    float x = 150 + i * 90, y = i == 1 ? 110 : 130;
                    g.Star(x, y + 4, 40, 17, ZelArt.GoldDark);
                    g.Star(x, y, 36, 15, ZelArt.Gold);
                }
                for (int i = 0; i < 3; i++)
                {
                    var c = new Vector2(180 + i * 60, 245 - i * 8);
                    g.Circle(c.X, c.Y + 3, 26, ZelArt.GoldDark);
                    g.Circle(c.X, c.Y, 25, ZelArt.Gold);
                    g.Star(c.X, c.Y, 11, 5, new Color(1f, 0.92f, 0.55f));
                }
                break;
        }
        return g.ToSprite("guideIcon/" + n);
    }

    static void Building(ZelCanvasPaint g, Vector2 p, Color c)
    {
        g.Ellipse(p.X + 6, p.Y + 30, 44, 14, new Color(0, 0, 0, 0.25f), 4);
        // The darker disc sits 4 units lower, so a crescent of it shows below the main disc as the
        // building's side.
        g.Circle(p.X, p.Y + 4, 40, ZelArt.Tone(c, 0.7f));
        g.Circle(p.X, p.Y, 40, c);
        g.Circle(p.X - 10, p.Y - 12, 12, White.WithAlpha(0.25f), 6);
        g.Circle(p.X, p.Y, 16, White.WithAlpha(0.9f));
    }

    static void Dashes(ZelCanvasPaint g, Vector2 a, Vector2 b, Color c)
    {
        var d = Vector2.Normalize(b - a);
        // Keeps 45 units free at both ends, clear of the 40-unit discs. Page's a and b are 272
        // apart, which leaves 182; points closer than 90 get no dashes.
        float len = Vector2.Distance(a, b) - 90;
        for (float t = 0; t < len; t += 26)
        {
            var p = a + d * (45 + t);
            // The round ends add 5 on both sides, so a 14-unit dash looks 24 long and the step of
            // 26 leaves a gap of 2. The last dash is cut to what is left of the line.
            g.Segment(p, p + d * Math.Min(14, len - t), 5, c);
        }
    }

    static void LineOfUnits(ZelCanvasPaint g, Vector2 a, Vector2 b, Color c)
    {
        g.Segment(a, b, 6, c.WithAlpha(0.55f));
        var d = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b) - 90;
        for (float t = 10; t < len; t += 34)
        {
            var p = a + d * (45 + t);
            g.Circle(p.X, p.Y, 9, ZelArt.Tone(c, 0.8f));
            g.Circle(p.X - 2, p.Y - 2, 7, c);
        }
    }

    /// <summary>The match's pointing hand, its fingertip on a soft ring where it touches.</summary>
    static void Finger(ZelCanvasPaint g, Vector2 p)
    {
        g.Circle(p.X, p.Y, 26, White.WithAlpha(0.3f), 6);
        // A ring written as a distance: zero at 15.5 and 20.5 units from p, negative between them.
        g.Shape((x, y) => MathF.Abs(MathF.Sqrt((x - p.X) * (x - p.X) + (y - p.Y) * (y - p.Y)) - 18) - 2.5f, White.WithAlpha(0.9f), p.X - 22, p.Y - 22, p.X + 22, p.Y + 22);
        Match.ZelHandArt.Paint(g, p, 0.42f);
    }

    static void Flag(ZelCanvasPaint g, Vector2 p, Color c)
    {
        g.RoundRect(p.X - 14, p.Y - 14, 2.5f, 26, 1, Ink);
        g.Polygon(new[] { new Vector2(p.X - 12, p.Y - 40), new Vector2(p.X + 22, p.Y - 32), new Vector2(p.X - 12, p.Y - 22) }, c);
    }

    static Color Ink => new(0.2f, 0.2f, 0.24f);

    static void Plus(ZelCanvasPaint g, Vector2 p, float r, Color c)
    {
        g.RoundRect(p.X, p.Y, r, r * 0.3f, r * 0.15f, c);
        g.RoundRect(p.X, p.Y, r * 0.3f, r, r * 0.15f, c);
    }

    /// <summary>
    /// The outline is concave, which the sign test of PolyDist copes with as long as the points
    /// stay in order around it.
    /// </summary>
    static void Bolt(ZelCanvasPaint g, Vector2 p) =>
        g.Polygon(new[] { new Vector2(p.X + 10, p.Y - 40), new Vector2(p.X - 20, p.Y + 6), new Vector2(p.X + 2, p.Y + 6), new Vector2(p.X - 8, p.Y + 44), new Vector2(p.X + 24, p.Y - 6), new Vector2(p.X + 2, p.Y - 6) }, ZelArt.Gold);

    static void Snowflake(ZelCanvasPaint g, Vector2 p, float r)
    {
        g.Circle(p.X, p.Y, r + 18, Ice.WithAlpha(0.3f), 8);
        for (int i = 0; i < 3; i++)
        {
            // Three strokes through the centre, 60 degrees apart, make six arms.
            float ang = i * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
            g.Segment(p - d, p + d, 4, Ice);
        }
    }
}
