
namespace Zelmark.Game.Match.Levels;

/// <summary>
/// Deterministic author of the shipped level sources. The committed JSON files are the source of truth; this
/// only writes a first cut of them (same input, same files). Difficulty rises with the level index: more
/// computer camps, enemies nearer the middle, walls, shorter thinking delays.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The shipped packs and how many levels each gets.</summary>
    public static readonly (eMapType Type, int Count)[] Plans =
    {
        (eMapType.normal, 40), (eMapType.extral, 12), (eMapType.instant, 12), (eMapType.mini, 12),
    };

    /// <summary>The text of level index of a pack of count levels.</summary>
    public static string Generate(eMapType pack, int index, int count, int variant = -1) => Build(pack, index, count, variant).ToJson();

    /// <summary>Layouts picked by playing them: the variant of a level that the GM harness can win (-1 = this table).</summary>
    public static readonly Dictionary<(eMapType, int), int> Variants = new()
    {
        { (eMapType.normal, 0), 3 },
        { (eMapType.normal, 28), 3 },
        { (eMapType.normal, 29), 3 },
        { (eMapType.normal, 30), 2 },
        { (eMapType.normal, 33), 1 },
        { (eMapType.normal, 34), 1 },
        { (eMapType.normal, 35), 2 },
        { (eMapType.normal, 37), 1 },
        { (eMapType.normal, 38), 5 },
        { (eMapType.normal, 39), 2 },
        { (eMapType.extral, 9), 1 },
        { (eMapType.instant, 0), 3 },
        { (eMapType.instant, 7), 1 },
        { (eMapType.instant, 11), 1 },
        { (eMapType.mini, 0), 3 },
        { (eMapType.mini, 9), 1 },
        { (eMapType.mini, 11), 2 },
    };

    public static LevelDraft Build(eMapType pack, int index, int count, int variant = -1)
    {
        if (variant < 0) variant = Variants.TryGetValue((pack, index), out int v) ? v : 0;
        var s = index < 3 ? Tutorial(pack, index, variant) : Random(pack, index, count, variant);
        s.mission = index + 1;
        s.time = 60 + 10 * s.ball.Count;
        return s;
    }

    static int[] B(eCamp c, eType t, int x, int z, int v, int max) => new[] { (int)c, (int)t, x, z, v, max };

    /// <summary>The three guided levels: level 0 draws 1 → 0, level 1 draws 0 → 1, level 2 draws 2 → 0 and 2 → 1.</summary>
    static LevelDraft Tutorial(eMapType pack, int index, int variant)
    {
        var s = new LevelDraft { aidelay = 480, aidelay2 = 240 };
        // Each pack's guided levels keep its character: instant close and quick, extral wider, mini bare.
        float k = pack switch { eMapType.instant => 0.7f, eMapType.extral => 1.15f, _ => 1f };
        int P(int u) => (int)MathF.Round(u * k);
        if (pack == eMapType.instant) { s.aidelay = 240; s.aidelay2 = 120; }
        switch (index)
        {
            case 0:
                s.ball.Add(B(eCamp.Green, eType.Normal, 0, P(360), 1, 6));
                s.ball.Add(B(eCamp.Main, eType.Normal, 0, P(-360), 20, 50));
                if (pack == eMapType.extral) s.ball.Add(B(eCamp.None, eType.Normal, P(-300), 0, 9, 30));
                break;
            case 1:
                s.ball.Add(B(eCamp.Main, eType.Normal, 0, P(-380), 20, 50));
                s.ball.Add(B(eCamp.None, eType.Normal, 0, P(40), 12, 40));
                s.ball.Add(B(eCamp.Green, eType.Normal, P(260), P(420), 6, 30));
                if (pack == eMapType.extral) s.ball.Add(B(eCamp.None, eType.Cylinder, P(-280), P(300), 12, 40));
                break;
            default:
                s.ball.Add(B(eCamp.None, eType.Normal, P(-240), 0, 12, 40));
                s.ball.Add(B(eCamp.None, eType.Normal, P(240), 0, 12, 40));
                s.ball.Add(B(eCamp.Main, eType.Normal, 0, P(-420), 25, 50));
                if (pack != eMapType.mini) s.ball.Add(B(eCamp.Green, eType.Normal, 0, P(420), 8, 40));
                else s.ball[1] = B(eCamp.Green, eType.Normal, P(240), 0, 6, 30);
                if (pack == eMapType.extral) s.ball.Add(B(eCamp.None, eType.Triangle, P(-280), P(420), 15, 40));
                break;
        }
        // Later variants give the player a stronger start.
        foreach (var b in s.ball)
            if (b[0] == (int)eCamp.Main) b[4] += 5 * variant;
        return s;
    }

    sealed class Shape
    {
        public int players, campCount, perCamp, neutrals, walls, wallLen;
        public float scale;   // how much of the field the map uses
        public int delay, spread, playerValue, enemyValue, neutralValue;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Shape ShapeOf(eMapType pack, float d)
    {
        var s = new Shape();
        switch (pack)
        {
            case eMapType.extral:
                s.players = 2; s.campCount = d < 0.35f ? 2 : 3; s.perCamp = 2;
                s.neutrals = 6 + (int)MathF.Round(4 * d); s.walls = d < 0.2f ? 0 : d < 0.7f ? 1 : 2; s.wallLen = 7;
                s.scale = 1f; s.delay = (int)Lerp(260, 80, d); s.spread = (int)Lerp(200, 60, d);
                s.playerValue = 22; s.enemyValue = (int)Lerp(10, 22, d); s.neutralValue = 24;
                break;
            case eMapType.instant:
                s.players = 1; s.campCount = d < 0.4f ? 1 : d < 0.75f ? 2 : 3; s.perCamp = 1;
                s.neutrals = 2 + (int)MathF.Round(2 * d); s.walls = d < 0.5f ? 0 : 1; s.wallLen = 5;
                s.scale = 0.62f; s.delay = (int)Lerp(150, 40, d); s.spread = (int)Lerp(90, 20, d);
                s.playerValue = 30; s.enemyValue = (int)Lerp(12, 24, d); s.neutralValue = 15;
                break;
            case eMapType.mini:
                s.players = 1; s.campCount = d < 0.5f ? 1 : 2; s.perCamp = 1;
                s.neutrals = d < 0.3f ? 1 : 2; s.walls = d < 0.6f ? 0 : 1; s.wallLen = 6;
                s.scale = 0.8f; s.delay = (int)Lerp(300, 100, d); s.spread = (int)Lerp(200, 60, d);
                s.playerValue = 22; s.enemyValue = (int)Lerp(10, 24, d); s.neutralValue = 18;
                break;
            default:
                s.players = 1; s.campCount = d < 0.3f ? 1 : d < 0.65f ? 2 : 3; s.perCamp = 1 + (d > 0.5f ? 1 : 0);
                s.neutrals = 3 + (int)MathF.Round(4 * d); s.walls = d < 0.2f ? 0 : d < 0.6f ? 1 : 2; s.wallLen = 7;
                s.scale = 0.9f; s.delay = (int)Lerp(300, 90, d); s.spread = (int)Lerp(240, 60, d);
                s.playerValue = 22; s.enemyValue = (int)Lerp(8, 24, d); s.neutralValue = 21;
                break;
        }
        return s;
    }

    static eType PickType(Random r, float d)
    {
        int top = d < 0.15f ? 1 : d < 0.3f ? 2 : d < 0.45f ? 3 : d < 0.6f ? 4 : 5;
        return r.NextDouble() < 0.45 ? eType.Normal : (eType)r.Next(0, top);
    }

    static LevelDraft Random(eMapType pack, int index, int count, int variant)
    {
        float d = count <= 4 ? 1f : Math.Clamp((index - 3) / (float)(count - 4), 0f, 1f);
        var sh = ShapeOf(pack, d);
        for (int attempt = 0; ; attempt++)
        {
            var r = new Random(((int)pack * 1000 + index) * 7919 + variant * 104729 + attempt);
            var s = new LevelDraft { aidelay = sh.delay, aidelay2 = sh.spread, item = (pack == eMapType.normal && index == 4) || (pack == eMapType.extral && index == 3) ? 1 : 0 };
            if (TryLayout(r, s, sh, d)) return s;
            if (attempt > 5000) throw new InvalidOperationException("no layout found for " + pack + " level " + index);
        }
    }

    static bool TryLayout(Random r, LevelDraft s, Shape sh, float d)
    {
        int hw = (int)(ZelField.HalfWidthUnits * sh.scale), hd = (int)(ZelField.HalfDepthUnits * sh.scale);
        bool Free(int x, int z)
        {
            if (!s.ball.All(b => Dist(b[2], b[3], x, z) >= LevelGeometry.BuildSpacing)) return false;
            // Keep the new building clear of the undecided band of every line, old and new.
            for (int a = 0; a < s.ball.Count; a++)
            {
                for (int b = a + 1; b < s.ball.Count; b++)
                    if (InBand(LevelGeometry.SegmentDistance(s.ball[a][2], s.ball[a][3], s.ball[b][2], s.ball[b][3], x, z))) return false;
                for (int c = 0; c < s.ball.Count; c++)
                    if (c != a && InBand(LevelGeometry.SegmentDistance(s.ball[a][2], s.ball[a][3], x, z, s.ball[c][2], s.ball[c][3]))) return false;
            }
            return true;
        }
        static bool InBand(float d) => d >= LevelGeometry.BuildBlock && d <= LevelGeometry.BuildClear;
        bool Place(eCamp camp, eType type, float x0, float x1, float z0, float z1, int v, int max)
        {
            for (int t = 0; t < 400; t++)
            {
                int x = (int)MathF.Round(Lerp(x0, x1, (float)r.NextDouble()) / 10) * 10;
                int z = (int)MathF.Round(Lerp(z0, z1, (float)r.NextDouble()) / 10) * 10;
                if (!ZelField.Contains(x, z) || !Free(x, z)) continue;
                if (s.wall.Any(p => Dist(p[0], p[1], x, z) < LevelGeometry.WallSpacing)) continue;
                s.ball.Add(B(camp, type, x, z, v, max));
                if (s.wall.Count > 0 && LevelGeometry.Joins(s.ball, s.wall, out _) == null) { s.ball.RemoveAt(s.ball.Count - 1); continue; }
                return true;
            }
            return false;
        }

        for (int i = 0; i < sh.players; i++)
            if (!Place(eCamp.Main, i == 0 ? eType.Normal : PickType(r, d * 0.5f), -hw, hw, -hd, -hd * 0.55f, sh.playerValue + r.Next(0, 6), 60)) return false;

        // Enemy home areas: the top, then the two upper corners, coming nearer the middle as levels get harder.
        float near = Lerp(0.55f, 0.15f, d);
        for (int c = 0; c < sh.campCount; c++)
        {
            var camp = (eCamp)(2 + c);
            float x0 = -hw, x1 = hw, z0 = hd * near, z1 = hd;
            if (sh.campCount >= 2 && c == 0) { x0 = -hw; x1 = -hw * 0.2f; }
            if (sh.campCount >= 2 && c == 1) { x0 = hw * 0.2f; x1 = hw; }
            if (c == 2) { x0 = -hw; x1 = hw; z0 = -hd * 0.25f; z1 = hd * 0.25f; }
            for (int i = 0; i < sh.perCamp; i++)
                if (!Place(camp, PickType(r, d), x0, x1, z0, z1, sh.enemyValue + r.Next(0, 6), 50 + r.Next(0, 4) * 10)) return false;
        }
        for (int w = 0; w < sh.walls; w++)
        {
            bool placed = false;
            for (int t = 0; t < 100 && !placed; t++)
            {
                int cx = (int)Lerp(-hw * 0.6f, hw * 0.6f, (float)r.NextDouble());
                int cz = (int)Lerp(-hd * 0.4f, hd * 0.4f, (float)r.NextDouble());
                double ang = r.NextDouble() < 0.6 ? 0 : (r.NextDouble() - 0.5) * Math.PI * 0.6;
                var pieces = new List<int[]>();
                for (int k = 0; k < sh.wallLen; k++)
                {
                    double off = (k - (sh.wallLen - 1) / 2.0) * 20;
                    pieces.Add(new[] { cx + (int)Math.Round(off * Math.Cos(ang)), cz + (int)Math.Round(off * Math.Sin(ang)) });
                }
                if (pieces.Any(p => !ZelField.Contains(p[0], p[1]))) continue;
                if (pieces.Any(p => s.ball.Any(b => Dist(b[2], b[3], p[0], p[1]) < LevelGeometry.WallSpacing))) continue;
                var tryWalls = s.wall.Concat(pieces).ToList();
                if (LevelGeometry.Joins(s.ball, tryWalls, out _) == null) continue;
                s.wall.AddRange(pieces);
                placed = true;
            }
            if (!placed) return false;
        }

        for (int i = 0; i < sh.neutrals; i++)
            if (!Place(eCamp.None, PickType(r, d), -hw, hw, -hd * 0.5f, hd * 0.5f, 6 + r.Next(0, sh.neutralValue), 30 + r.Next(0, 3) * 10)) return false;

        var joins = LevelGeometry.Joins(s.ball, s.wall, out _);
        return joins != null && LevelGeometry.Connected(joins);
    }

    static float Dist(int ax, int az, int bx, int bz) => MathF.Sqrt((ax - bx) * (float)(ax - bx) + (az - bz) * (float)(az - bz));
}
