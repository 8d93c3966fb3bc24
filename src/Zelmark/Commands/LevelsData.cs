/*
 * Handles level packs on disk: it finds the JSON sources, joins them into an index of lengths plus
 * one data file, and checks both forms. A level's number is its position in the sorted file list,
 * and packing, comparing and the tutorial rules all rely on that order. CheckAll goes through each
 * pack, sending every source through ReadStrict and then CheckLevel, and finally compares the
 * packed files with the sources in CheckPacked. Content problems come back as Fault values or
 * strings, while file errors are left to throw. Generate goes the other way and replaces the
 * sources.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Commands;

/// <summary>The level sources (one JSON file a level under data/levels/src/&lt;pack&gt;/), their packing and checks.</summary>
public static class LevelsData
{
    public static string LevelsDir(string dataRoot) => Path.Combine(dataRoot, "levels");
    public static string SourceDir(string dataRoot, string pack) => Path.Combine(LevelsDir(dataRoot), "src", pack);
    public static string IndexFile(string dataRoot, string pack) => Path.Combine(LevelsDir(dataRoot), pack + ".index.txt");
    public static string DataFile(string dataRoot, string pack) => Path.Combine(LevelsDir(dataRoot), pack + ".data.bytes");

    /// <summary>The shipped pack names, in map-type order.</summary>
    public static IEnumerable<string> PackNames => Enum.GetValues<eMapType>().Select(ZelMapDataStyle.PackName);

    /// <summary>A pack's source files in level order (file names sort as the levels go).</summary>
    public static List<string> SourceFiles(string dataRoot, string pack)
    {
        var dir = SourceDir(dataRoot, pack);
        // A missing folder counts as a pack without levels; CheckAll turns that into a fault.
        if (!Directory.Exists(dir)) return new();
        // Ordinal order compares character by character, so "10.json" would sort before "2.json".
        // Names need equal length, as in the three-digit names Generate writes.
        return Directory.GetFiles(dir, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
    }

    /// <summary>The text a source file contributes to the pack: the file without trailing white space.</summary>
    public static string PackedText(string file) => File.ReadAllText(file).TrimEnd();

    /// <summary>Writes the two resources of a pack from its sources; returns the number of levels.</summary>
    public static int Pack(string dataRoot, string pack)
    {
        // The texts are trimmed by PackedText, and CheckPacked trims the same way, so a trailing
        // newline in a source never counts as a difference.
        var texts = SourceFiles(dataRoot, pack).Select(PackedText).ToList();
        var (index, data) = ZelMapDataStyle.Pack(texts);
        Directory.CreateDirectory(LevelsDir(dataRoot));
        WriteAtomic(IndexFile(dataRoot, pack), Encoding.ASCII.GetBytes(index));
        WriteAtomic(DataFile(dataRoot, pack), data);
        return texts.Count;
    }

    /// <summary>
    /// Writes beside the target and then renames over it, so a write that fails halfway leaves the
    /// old file whole. A leftover .tmp file is overwritten by the next run.
    /// </summary>
    static void WriteAtomic(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }

    /// <summary>One fault: the file it is in and what is wrong.</summary>
    public readonly record struct Fault(string File, string What)
    {
        public override string ToString() => File + ": " + What;
    }

    /// <summary>Reads a pack index: the level lengths, or a fault.</summary>
    public static List<int>? ParseIndex(string text, out string? fault)
    {
        fault = null;
        var lengths = new List<int>();
        // Splitting an empty string yields one empty piece, which would fail as a number, so an
        // empty index is taken here as zero levels.
        if (text.Length == 0) return lengths;
        var pieces = text.Split(',');
        for (int i = 0; i < pieces.Length; i++)
        {
            // NumberStyles.None allows digits only: no sign, no spaces, no line end. "120,95"
            // gives two lengths, while "120, 95" fails at piece 1. Lengths are therefore never
            // negative, which the offsets in CheckPacked rely on.
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                fault = "index piece " + i + " '" + pieces[i] + "' is not a number";
                return null;
            }
            lengths.Add(n);
        }
        return lengths;
    }

    /// <summary>Checks that a pack's resources hold exactly its sources.</summary>
    public static IEnumerable<Fault> CheckPacked(string dataRoot, string pack, IReadOnlyList<string> sources)
    {
        // Runs lazily, as the caller enumerates. It stops at the first fault that makes later
        // comparisons meaningless, and goes on after those that don't.
        string indexFile = IndexFile(dataRoot, pack), dataFile = DataFile(dataRoot, pack);
        if (!File.Exists(indexFile)) { yield return new(indexFile, "missing; run 'zelmark levels pack'"); yield break; }
        if (!File.Exists(dataFile)) { yield return new(dataFile, "missing; run 'zelmark levels pack'"); yield break; }
        var lengths = ParseIndex(File.ReadAllText(indexFile, Encoding.ASCII), out var fault);
        if (lengths == null) { yield return new(indexFile, fault!); yield break; }
        var data = File.ReadAllBytes(dataFile);
        // Summed as long because the int version of Sum throws on overflow, and a damaged index
        // may hold huge lengths.
        long sum = lengths.Sum(l => (long)l);
        // Stopping here keeps the slices below inside the data. Lengths 100 and 120 over 200 bytes
        // report "index covers 220 bytes but the data holds 200".
        if (sum > data.Length) { yield return new(dataFile, "index covers " + sum + " bytes but the data holds " + data.Length); yield break; }
        if (sum < data.Length) yield return new(dataFile, (data.Length - sum) + " bytes after the last level");
        if (lengths.Count != sources.Count)
            yield return new(indexFile, lengths.Count + " levels packed, " + sources.Count + " sources; run 'zelmark levels pack'");
        int offset = 0;
        // Compares only the levels both sides have. After a source is inserted in the middle, the
        // later ones are set against their former neighbours, so one insertion can report many
        // differences.
        for (int i = 0; i < Math.Min(lengths.Count, sources.Count); i++)
        {
            var packed = Encoding.ASCII.GetString(data, offset, lengths[i]);
            offset += lengths[i];
            if (packed != PackedText(sources[i]))
                yield return new(sources[i], "differs from packed level " + i + "; run 'zelmark levels pack'");
        }
    }

    /// <summary>The level's description read strictly (integers only, whole entries); null with a fault otherwise.</summary>
    public static LevelsGenerator.Spec? ReadStrict(string text, out string? fault)
    {
        fault = null;
        // Packed levels are decoded as ASCII, one byte a character, so any other character would
        // not survive packing.
        if (text.Any(c => c > 127)) { fault = "not ASCII"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fault = "not a JSON object"; return null; }
            // A key absent from the file keeps the value a new Spec starts with; absence is not a
            // fault here.
            var s = new LevelsGenerator.Spec();
            foreach (var p in root.EnumerateObject())
            {
                // Key names are matched with case, and an unknown one is refused so that a
                // misspelling can't pass unnoticed. If a key appears twice, the later value wins.
                switch (p.Name)
                {
                    case "mission": s.mission = Int(p.Value, p.Name); break;
                    case "time": s.time = Int(p.Value, p.Name); break;
                    case "aidelay": s.aidelay = Int(p.Value, p.Name); break;
                    case "aidelay2": s.aidelay2 = Int(p.Value, p.Name); break;
                    case "item": s.item = Int(p.Value, p.Name); break;
                    case "ball": s.ball = Arrays(p.Value, p.Name, 6); break;
                    case "wall": s.wall = Arrays(p.Value, p.Name, 2); break;
                    default: throw new FormatException("unknown key \"" + p.Name + "\"");
                }
            }
            return s;
        }
        catch (JsonException e) { fault = "not JSON: " + e.Message; }
        catch (FormatException e) { fault = e.Message; }
        return null;
    }

    /// <summary>
    /// Refuses fractions, quoted numbers and values outside the int range. The FormatException is
    /// caught in ReadStrict and its message becomes the fault.
    /// </summary>
    static int Int(JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        throw new FormatException(what + ": " + v.GetRawText() + " is not an integer");
    }

    static List<int[]> Arrays(JsonElement v, string key, int size)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("\"" + key + "\" is not a list");
        var list = new List<int[]>();
        // Zero-based position of the entry, used only in messages, such as "ball 2 has 5 numbers,
        // not 6".
        int n = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException(key + " " + n + " is not a list");
            if (e.GetArrayLength() != size) throw new FormatException(key + " " + n + " has " + e.GetArrayLength() + " numbers, not " + size);
            list.Add(e.EnumerateArray().Select(x => Int(x, key + " " + n)).ToArray());
            n++;
        }
        return list;
    }

    /// <summary>The guided steps of the first three levels: (level, from, to).</summary>
    public static readonly (int Level, int From, int To)[] TutorialJoins = { (0, 1, 0), (1, 0, 1), (2, 2, 0), (2, 2, 1) };

    /// <summary>Faults of one level's content; joins decide which buildings may draw to which.</summary>
    public static IEnumerable<string> CheckLevel(LevelsGenerator.Spec s, int index, Func<LevelsGenerator.Spec, bool[,]?>? joinsOf = null)
    {
        if (s.aidelay < 0 || s.aidelay2 < 0) yield return "negative AI delay";
        // A computer camp that never waits between decisions stalls the match.
        if (s.aidelay == 0) yield return "aidelay 0: the computer camps would think every step";
        if (s.ball.Count < 2) { yield return "fewer than two buildings"; yield break; }
        // Set by faults of camp, type or position, which leave no usable map to compute lines on.
        // Bad counts, ceilings or delays are reported without setting it.
        bool bad = false;
        for (int i = 0; i < s.ball.Count; i++)
        {
            // Entry order, as used below: camp, type, x, y, start count, ceiling. ReadStrict
            // guarantees six numbers; a Spec from elsewhere must hold them too.
            var b = s.ball[i];
            if (b[0] is < 0 or > 4) { bad = true; yield return "building " + i + ": camp " + b[0] + " is not 0..4"; }
            if (b[1] is < 0 or > 4) { bad = true; yield return "building " + i + ": type " + b[1] + " is not 0..4"; }
            if (!ZelField.Contains(b[2], b[3])) { bad = true; yield return "building " + i + ": (" + b[2] + "," + b[3] + ") is outside the field"; }
            if (b[4] < 0) yield return "building " + i + ": negative start count";
            if (b[5] < 1) yield return "building " + i + ": ceiling " + b[5] + " below 1";
            // Looking only at earlier buildings tests each pair once and reports the lower number
            // first.
            for (int j = 0; j < i; j++)
                if (Dist(b, s.ball[j]) < LevelsGeometry.BuildSpacing)
                { bad = true; yield return "buildings " + j + " and " + i + " stand on the same spot"; }
        }
        for (int w = 0; w < s.wall.Count; w++)
        {
            var p = s.wall[w];
            if (!ZelField.Contains(p[0], p[1])) { bad = true; yield return "wall " + w + ": (" + p[0] + "," + p[1] + ") is outside the field"; }
            for (int i = 0; i < s.ball.Count; i++)
                if (MathF.Sqrt(Sq(p[0] - s.ball[i][2]) + Sq(p[1] - s.ball[i][3])) < LevelsGeometry.WallSpacing)
                { bad = true; yield return "wall " + w + " stands on building " + i; }
        }
        if (!s.ball.Any(b => b[0] == (int)eCamp.Main)) yield return "no building of the player";
        if (!s.ball.Any(b => b[0] != (int)eCamp.Main)) yield return "no building of another camp";
        // All layout faults have been listed by now, so one run shows them together before the
        // costlier line check is given up.
        if (bad) yield break;

        string? doubt = null;
        // With joinsOf given, doubt stays null and a null table is reported as "map not built".
        // Without it, LevelsGeometry decides and can supply its own reason.
        bool[,]? j2 = joinsOf != null ? joinsOf(s) : LevelsGeometry.Joins(s.ball, s.wall, out doubt);
        if (j2 == null) { yield return "line rule undecided: " + (doubt ?? "map not built"); yield break; }
        for (int a = 0; a < s.ball.Count; a++)
        {
            bool any = false;
            // Reads row a only, so a building counts as joined when it can itself draw a line out.
            // One that can merely be reached from others is still reported.
            for (int b = 0; b < s.ball.Count; b++) any |= a != b && j2[a, b];
            if (!any) yield return "building " + a + " is joined to no other";
        }
        foreach (var (lv, from, to) in TutorialJoins)
        {
            // Matched by level number alone. Level 2 is tested for both 2->0 and 2->1, and levels
            // from 3 on have no guided steps.
            if (lv != index) continue;
            // Has to precede the lookups below, which would index past the building list.
            if (from >= s.ball.Count || to >= s.ball.Count) { yield return "guided step " + from + "->" + to + " has no building"; continue; }
            if (s.ball[from][0] != (int)eCamp.Main) yield return "guided step " + from + "->" + to + ": building " + from + " is not the player's";
            if (!j2[from, to]) yield return "guided step " + from + "->" + to + ": no line possible";
        }
    }

    static float Sq(float v) => v * v;
    static float Dist(int[] a, int[] b) => MathF.Sqrt(Sq(a[2] - b[2]) + Sq(a[3] - b[3]));

    /// <summary>Every fault of the shipped data: sources, their content, and the packed resources.</summary>
    public static List<Fault> CheckAll(string dataRoot, Func<LevelsGenerator.Spec, bool[,]?>? joinsOf = null)
    {
        var faults = new List<Fault>();
        foreach (var pack in PackNames)
        {
            var files = SourceFiles(dataRoot, pack);
            // With no sources there is nothing to compare, so the packed files of that pack are
            // not looked at either.
            if (files.Count == 0) { faults.Add(new(SourceDir(dataRoot, pack), "no level sources")); continue; }
            for (int i = 0; i < files.Count; i++)
            {
                var s = ReadStrict(PackedText(files[i]), out var fault);
                // An unreadable source skips its content check only; it stays in files, so
                // CheckPacked still compares its text and the level numbers don't shift.
                if (s == null) { faults.Add(new(files[i], fault!)); continue; }
                foreach (var f in CheckLevel(s, i, joinsOf)) faults.Add(new(files[i], f));
            }
            faults.AddRange(CheckPacked(dataRoot, pack, files));
        }
        return faults;
    }

    /// <summary>Writes the generated sources of every shipped pack (replacing the pack's files).</summary>
    public static int Generate(string dataRoot)
    {
        int n = 0;
        foreach (var (type, count) in LevelsGenerator.Plans)
        {
            var dir = SourceDir(dataRoot, ZelMapDataStyle.PackName(type));
            Directory.CreateDirectory(dir);
            // Deletes every JSON file in the folder, hand-made ones included. Otherwise, if a plan
            // shrank from 60 to 40 levels, 040 to 059 would remain and be packed.
            foreach (var old in Directory.GetFiles(dir, "*.json")) File.Delete(old);
            // i restarts for each pack and names the file (7 becomes 007.json), while n runs on
            // and gives the total over all packs.
            for (int i = 0; i < count; i++, n++)
                File.WriteAllText(Path.Combine(dir, i.ToString("000", CultureInfo.InvariantCulture) + ".json"), LevelsGenerator.Generate(type, i, count), Encoding.ASCII);
        }
        return n;
    }

    /// <summary>
    /// Changes the process-wide setting and does not restore it; a caller that needs the console
    /// lines back must set it again.
    /// </summary>
    internal static void Quiet() => Log.ToConsole = false;
}
