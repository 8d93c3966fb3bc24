
namespace Zelmark.Game.Match.Levels;

/// <summary>
/// Deterministic author of the shipped level sources (same input, same files). Levels come in runs of 20: the
/// difficulty rises through a run to a harder gate level at its end (index 19, 39, ...: where the progress
/// bonus is paid), the next run opens with a rest level, and each run starts a little above the one before.
/// Levels vary in kind by a fixed rhythm: open maps, walls that force detours, a cluster of neutrals worth
/// taking first, a brawl of two or three rival camps that also fight each other, a start behind the rivals.
/// A variant (0, 1, ...) is the same level laid out again with another random draw and a stronger player
/// start; <c>levels generate --tune</c> picks, per level, the first one the careful player wins every time.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The shipped packs and how many levels each gets.</summary>
    public static readonly (eMapType Type, int Count)[] Plans =
    {
        (eMapType.normal, 120), (eMapType.extral, 24), (eMapType.instant, 24), (eMapType.mini, 24),
    };

    /// <summary>Levels a run; the last of each is its gate.</summary>
    public const int RunLength = 20;

    public static bool IsGate(int index) => index % RunLength == RunLength - 1;
    public static bool IsRest(int index) => index >= RunLength && index % RunLength == 0;

    /// <summary>What a level of the rhythm brings (the guided first three are their own).</summary>
    public enum Kind { Guided, Open, Walls, Cluster, Brawl, Behind, Gate, Rest }

    public static Kind KindOf(int index) =>
        index < 3 ? Kind.Guided : IsGate(index) ? Kind.Gate : IsRest(index) ? Kind.Rest
        : (index % 5) switch { 0 => Kind.Open, 1 => Kind.Walls, 2 => Kind.Cluster, 3 => Kind.Brawl, _ => Kind.Behind };

    /// <summary>Difficulty 0 … 1 of a level: up through its run, a step at the gate, down at the rest, up run by run.</summary>
    public static float Difficulty(int index, int count)
    {
        int runs = Math.Max(1, (count + RunLength - 1) / RunLength);
        int run = index / RunLength, pos = index % RunLength;
        float overall = runs == 1 ? 0f : run / (float)(runs - 1);
        float within = Math.Clamp((pos - 3f) / (RunLength - 5f), 0f, 1f);
        float d = 0.5f * overall + 0.4f * within;
        if (IsGate(index)) d += 0.1f;
        if (IsRest(index)) d = 0.5f * overall * 0.7f;
        return Math.Clamp(d, 0f, 1f);
    }

    /// <summary>Levels that introduce the shop items: one a run, the first in the fifth level.</summary>
    public static bool HasItem(int index) => index >= 4 && index % RunLength == 4;

    /// <summary>The text of level index of a pack of count levels.</summary>
    public static string Generate(eMapType pack, int index, int count, int variant = 0) => Build(pack, index, count, variant).ToJson();

    public static LevelDraft Build(eMapType pack, int index, int count, int variant = 0)
    {
        variant = Math.Max(0, variant);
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
        /// <summary>Neutrals placed together near the player, low counts: worth taking first.</summary>
        public bool cluster;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Shape ShapeOf(eMapType pack, float d, Kind kind, int variant)
    {
        var s = new Shape();
        switch (pack)
        {
            case eMapType.extral:
                // Wide maps, two home buildings, two or three rival camps of two buildings each.
                s.players = 2; s.campCount = d < 0.3f ? 2 : 3; s.perCamp = 2;
                s.neutrals = 6 + (int)MathF.Round(4 * d); s.walls = d < 0.2f ? 0 : d < 0.7f ? 1 : 2; s.wallLen = 7;
                s.scale = 1f; s.delay = (int)Lerp(260, 90, d); s.spread = (int)Lerp(200, 60, d);
                s.playerValue = 24; s.enemyValue = (int)Lerp(10, 24, d); s.neutralValue = 24;
                break;
            case eMapType.instant:
                // Compact and quick: few buildings close together, rivals that think fast, a strong start.
                s.players = 1; s.campCount = d < 0.4f ? 1 : d < 0.75f ? 2 : 3; s.perCamp = 1;
                s.neutrals = 2 + (int)MathF.Round(2 * d); s.walls = d < 0.5f ? 0 : 1; s.wallLen = 5;
                s.scale = 0.62f; s.delay = (int)Lerp(150, 45, d); s.spread = (int)Lerp(90, 25, d);
                s.playerValue = 32; s.enemyValue = (int)Lerp(12, 26, d); s.neutralValue = 15;
                break;
            case eMapType.mini:
                // Three to five buildings: every line counts.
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
        bool mini = pack == eMapType.mini;
        switch (kind)
        {
            case Kind.Open: s.walls = 0; break;
            case Kind.Walls: s.walls = Math.Max(s.walls, mini ? 1 : 2); break;
            case Kind.Cluster: s.cluster = true; s.neutrals = Math.Max(s.neutrals, mini ? 2 : 3); break;
            case Kind.Brawl: s.campCount = Math.Max(s.campCount, mini ? 2 : 3); if (mini) s.neutrals = Math.Min(s.neutrals, 1); break;
            case Kind.Behind: s.playerValue = s.playerValue * 2 / 3; s.enemyValue += 8; break;
            case Kind.Gate:
                s.campCount = Math.Min(3, s.campCount + 1); s.walls = Math.Max(s.walls, mini ? 1 : 2);
                s.delay = s.delay * 4 / 5; s.enemyValue += 6;
                if (mini) s.neutrals = Math.Min(s.neutrals, 5 - 1 - s.campCount);
                break;
            case Kind.Rest: s.campCount = 1; s.walls = 0; s.enemyValue = s.enemyValue * 2 / 3; break;
        }
        if (mini) s.neutrals = Math.Clamp(s.neutrals, 0, 4 - s.campCount);
        // Each variant gives the player a stronger start and the rivals a little longer to think.
        s.playerValue += 4 * variant;
        s.delay += 15 * variant;
        return s;
    }

    static eType PickType(Random r, float d)
    {
        int top = d < 0.15f ? 1 : d < 0.3f ? 2 : d < 0.45f ? 3 : d < 0.6f ? 4 : 5;
        return r.NextDouble() < 0.45 ? eType.Normal : (eType)r.Next(0, top);
    }

    static LevelDraft Random(eMapType pack, int index, int count, int variant)
    {
        float d = Difficulty(index, count);
        var sh = ShapeOf(pack, d, KindOf(index), variant);
        for (int attempt = 0; ; attempt++)
        {
            var r = new Random(((int)pack * 1000 + index) * 7919 + variant * 104729 + attempt);
            var s = new LevelDraft { aidelay = sh.delay, aidelay2 = sh.spread, item = HasItem(index) ? 1 : 0 };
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

        int first = 0;
        if (sh.cluster)
        {
            // A few cheap neutrals close together between the player and the middle.
            float cx = Lerp(-hw * 0.5f, hw * 0.5f, (float)r.NextDouble()), cz = -hd * 0.2f;
            for (; first < Math.Min(3, sh.neutrals); first++)
                if (!Place(eCamp.None, eType.Normal, cx - 190, cx + 190, cz - 170, cz + 170, 3 + r.Next(0, 7), 40)) return false;
        }
        for (int i = first; i < sh.neutrals; i++)
            if (!Place(eCamp.None, PickType(r, d), -hw, hw, -hd * 0.5f, hd * 0.5f, 6 + r.Next(0, sh.neutralValue), 30 + r.Next(0, 3) * 10)) return false;

        var joins = LevelGeometry.Joins(s.ball, s.wall, out _);
        return joins != null && LevelGeometry.Connected(joins);
    }

    static float Dist(int ax, int az, int bx, int bz) => MathF.Sqrt((ax - bx) * (float)(ax - bx) + (az - bz) * (float)(az - bz));
}
