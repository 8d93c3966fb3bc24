/*
 * Checks level data and reports faults as text instead of throwing on the first. CheckAll goes
 * through the source tree and then each pack, passing every file to CheckSource, which reads it
 * strictly and hands the result to CheckLevel. CheckLevel works in stages, and a fault that would
 * make the next stage meaningless ends the check of that level early.
 */
namespace Zelmark.Game.Match.Levels;

/// <summary>The designer's check of the level sources: each level read strictly, its content, and the packs.</summary>
public static class LevelChecker
{
    /// <summary>The guided steps of the first three levels: (level, from, to).</summary>
    public static readonly (int Level, int From, int To)[] TutorialJoins = { (0, 1, 0), (1, 0, 1), (2, 2, 0), (2, 2, 1) };

    /// <summary>Faults of one level's content; joins decide which buildings may draw to which.</summary>
    public static IEnumerable<string> CheckLevel(ZelMapDataJson s, int index, Func<ZelMapDataJson, bool[,]?>? joinsOf = null)
    {
        if (s.error != null) { yield return s.error; yield break; }
        if (s.aidelay < 0 || s.aidelay2 < 0) yield return "negative AI delay";
        // A computer camp that never waits between decisions stalls the match.
        if (s.aidelay == 0) yield return "aidelay 0: the computer camps would think every step";
        if (s.ball.Count < 2) { yield return "fewer than two buildings"; yield break; }
        // Set by faults that would spoil the line check: an unknown camp or type, or pieces too
        // close together. A wrong start count or ceiling is reported without setting it, so the
        // join checks still run.
        bool bad = false;
        for (int i = 0; i < s.ball.Count; i++)
        {
            // The entry holds camp, type, x, z, starting count and ceiling, in that order.
            var b = s.ball[i];
            if (b[0] is < 0 or > 4) { bad = true; yield return "building " + i + ": camp " + b[0] + " is not 0..4"; }
            if (b[1] is < 0 or > 4) { bad = true; yield return "building " + i + ": type " + b[1] + " is not 0..4"; }
            if (b[4] < 0) yield return "building " + i + ": negative start count";
            if (b[5] < 1) yield return "building " + i + ": ceiling " + b[5] + " below 1";
            // Looking only at earlier buildings reports each pair once. A distance of exactly
            // BuildSpacing passes.
            for (int j = 0; j < i; j++)
                if (Dist(b, s.ball[j]) < LevelGeometry.BuildSpacing)
                { bad = true; yield return "buildings " + j + " and " + i + " stand on the same spot"; }
        }
        for (int w = 0; w < s.wall.Count; w++)
        {
            var p = s.wall[w];
            for (int i = 0; i < s.ball.Count; i++)
                if (MathF.Sqrt(Sq(p[0] - s.ball[i][2]) + Sq(p[1] - s.ball[i][3])) < LevelGeometry.WallSpacing)
                { bad = true; yield return "wall " + w + " stands on building " + i; }
        }
        if (!s.ball.Any(b => b[0] == (int)eCamp.Main)) yield return "no building of the player";
        if (!s.ball.Any(b => b[0] != (int)eCamp.Main)) yield return "no building of another camp";
        if (bad) yield break;

        string? doubt = null;
        // The caller's rule replaces the geometric one when given. It leaves doubt null, so a null
        // result from it is reported as "map not built".
        bool[,]? j2 = joinsOf != null ? joinsOf(s) : LevelGeometry.Joins(s.ball, s.wall, out doubt);
        if (j2 == null) { yield return "line rule undecided: " + (doubt ?? "map not built"); yield break; }
        for (int a = 0; a < s.ball.Count; a++)
        {
            bool any = false;
            // Only row a is read, so a building counts as joined when it can draw to another,
            // whatever the opposite direction allows.
            for (int b = 0; b < s.ball.Count; b++) any |= a != b && j2[a, b];
            if (!any) yield return "building " + a + " is joined to no other";
        }
        foreach (var (lv, from, to) in TutorialJoins)
        {
            if (lv != index) continue;
            // Tested before the building is indexed: with two buildings in level 2, the step from
            // building 2 fails here as 2 >= 2, and the loop goes on to the next step.
            if (from >= s.ball.Count || to >= s.ball.Count) { yield return "guided step " + from + "->" + to + " has no building"; continue; }
            if (s.ball[from][0] != (int)eCamp.Main) yield return "guided step " + from + "->" + to + ": building " + from + " is not the player's";
            if (!j2[from, to]) yield return "guided step " + from + "->" + to + ": no line possible";
        }
    }

    static float Sq(float v) => v * v;
    static float Dist(int[] a, int[] b) => MathF.Sqrt(Sq(a[2] - b[2]) + Sq(a[3] - b[3]));

    /// <summary>Faults of one source file: its text read strictly, then its content.</summary>
    public static IEnumerable<LevelSources.Fault> CheckSource(string file, int index, Func<ZelMapDataJson, bool[,]?>? joinsOf = null)
    {
        string text;
        try { text = LevelSources.PackedText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new[] { new LevelSources.Fault(file, "unreadable: " + e.Message) }; }
        // CheckLevel is a lazy iterator; ToList runs it here, so callers get finished results.
        return CheckLevel(ZelMapDataJson.Strict(text), index, joinsOf).Select(f => new LevelSources.Fault(file, f)).ToList();
    }

    /// <summary>Every fault of the shipped data: sources, their content, and the packed resources.</summary>
    public static List<LevelSources.Fault> CheckAll(string dataRoot, Func<ZelMapDataJson, bool[,]?>? joinsOf = null)
    {
        var faults = LevelSources.CheckTree(dataRoot).ToList();
        foreach (var pack in LevelSources.PackNames)
        {
            var files = LevelSources.SourceFiles(dataRoot, pack);
            // A pack without sources gives this one fault and skips the comparison with its packed
            // resource.
            if (files.Count == 0) { faults.Add(new(LevelSources.SourceDir(dataRoot, pack), "no level sources")); continue; }
            // The file's place in the list serves as its level index, so the guided steps are
            // matched correctly only if SourceFiles returns level order.
            for (int i = 0; i < files.Count; i++) faults.AddRange(CheckSource(files[i], i, joinsOf));
            faults.AddRange(LevelSources.CheckPacked(dataRoot, pack, files));
        }
        return faults;
    }
}
