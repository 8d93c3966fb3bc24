namespace Zelmark.Game.Match.Levels;

/// <summary>
/// Plain-geometry form of the line rule for the level tools: a line from building A to building B is clear when
/// no other building and no wall piece stands across the segment between their centres. Distances are in
/// level-file units. Layouts are kept out of the band where the exact collider size would decide, so the
/// game's own ray casts agree with this.
/// </summary>
public static class LevelGeometry
{
    /// <summary>A building whose centre is nearer the segment than this blocks it; farther than Clear, it does not.</summary>
    public const float BuildBlock = 22f, BuildClear = 40f;
    /// <summary>The same for a wall (the line through its pieces, half a piece longer at each end).</summary>
    public const float WallBlock = 6f, WallClear = 28f;
    /// <summary>Wall pieces this near the one before them in the file are one wall.</summary>
    public const float WallStep = 25f;
    /// <summary>Least distance between two building centres, and between a building and a wall piece.</summary>
    public const float BuildSpacing = 130f, WallSpacing = 70f;

    public static float SegmentDistance(float ax, float az, float bx, float bz, float px, float pz)
    {
        float dx = bx - ax, dz = bz - az;
        float len2 = dx * dx + dz * dz;
        float t = len2 <= 0 ? 0 : Math.Clamp(((px - ax) * dx + (pz - az) * dz) / len2, 0f, 1f);
        float cx = ax + t * dx - px, cz = az + t * dz - pz;
        return MathF.Sqrt(cx * cx + cz * cz);
    }

    /// <summary>Line legality for every ordered pair; null when some pair falls in the undecided band.</summary>
    public static bool[,]? Joins(IReadOnlyList<int[]> ball, IReadOnlyList<int[]> wall, out string? doubt)
    {
        int n = ball.Count;
        var j = new bool[n, n];
        var chains = Chains(wall);
        doubt = null;
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
            {
                bool clear = true;
                for (int c = 0; c < n && doubt == null; c++)
                {
                    if (c == a || c == b) continue;
                    float d = SegmentDistance(ball[a][2], ball[a][3], ball[b][2], ball[b][3], ball[c][2], ball[c][3]);
                    if (d < BuildBlock) clear = false;
                    else if (d < BuildClear) doubt = "building " + c + " stands at the edge of the line " + a + "-" + b;
                }
                foreach (var (p0, p1) in chains)
                {
                    if (doubt != null) break;
                    float d = SegmentSegmentDistance(ball[a][2], ball[a][3], ball[b][2], ball[b][3], p0.X, p0.Y, p1.X, p1.Y);
                    if (d < WallBlock) clear = false;
                    else if (d < WallClear) doubt = "a wall near (" + p0.X + "," + p0.Y + ") stands at the edge of the line " + a + "-" + b;
                }
                if (doubt != null) return null;
                j[a, b] = j[b, a] = clear;
            }
        return j;
    }

    /// <summary>Consecutive wall pieces close together form one straight wall: its two end points, half a piece beyond the end pieces.</summary>
    public static List<(System.Numerics.Vector2, System.Numerics.Vector2)> Chains(IReadOnlyList<int[]> wall)
    {
        var list = new List<(System.Numerics.Vector2, System.Numerics.Vector2)>();
        int i = 0;
        while (i < wall.Count)
        {
            int k = i;
            while (k + 1 < wall.Count && MathF.Sqrt(Sq(wall[k + 1][0] - wall[k][0]) + Sq(wall[k + 1][1] - wall[k][1])) <= WallStep) k++;
            var a = new System.Numerics.Vector2(wall[i][0], wall[i][1]);
            var b = new System.Numerics.Vector2(wall[k][0], wall[k][1]);
            var dir = b - a;
            dir = dir.LengthSquared() > 0 ? System.Numerics.Vector2.Normalize(dir) : System.Numerics.Vector2.Zero;
            list.Add((a - dir * 10f, b + dir * 10f));
            i = k + 1;
        }
        return list;
    }

    static float Sq(float v) => v * v;

    /// <summary>Least distance between two segments (0 when they cross).</summary>
    public static float SegmentSegmentDistance(float ax, float az, float bx, float bz, float cx, float cz, float dx, float dz)
    {
        static float Cross(float ox, float oz, float px, float pz, float qx, float qz) => (px - ox) * (qz - oz) - (pz - oz) * (qx - ox);
        float d1 = Cross(cx, cz, dx, dz, ax, az), d2 = Cross(cx, cz, dx, dz, bx, bz);
        float d3 = Cross(ax, az, bx, bz, cx, cz), d4 = Cross(ax, az, bx, bz, dx, dz);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return 0f;
        return MathF.Min(MathF.Min(SegmentDistance(ax, az, bx, bz, cx, cz), SegmentDistance(ax, az, bx, bz, dx, dz)),
                         MathF.Min(SegmentDistance(cx, cz, dx, dz, ax, az), SegmentDistance(cx, cz, dx, dz, bx, bz)));
    }

    /// <summary>True when every building can be reached from building 0 over joins.</summary>
    public static bool Connected(bool[,] j)
    {
        int n = j.GetLength(0);
        if (n == 0) return true;
        var seen = new bool[n];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        int count = 1;
        while (stack.Count > 0)
        {
            int a = stack.Pop();
            for (int b = 0; b < n; b++)
                if (j[a, b] && !seen[b]) { seen[b] = true; count++; stack.Push(b); }
        }
        return count == n;
    }

    public static bool InField(int x, int z) => ZelField.Contains(x, z);
}
