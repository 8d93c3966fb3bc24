using System.Globalization;
using System.Text;
using Zelmark.Engine;

namespace Zelmark.Game.Match.Levels;

/// <summary>The level sources (one JSON file a level under data/levels/src/&lt;pack&gt;/) and their packing.</summary>
public static class LevelSources
{
    public static string LevelsDir(string dataRoot) => Path.Combine(dataRoot, "levels");
    public static string SourceRoot(string dataRoot) => Path.Combine(LevelsDir(dataRoot), "src");
    public static string SourceDir(string dataRoot, string pack) => Path.Combine(SourceRoot(dataRoot), pack);
    public static string IndexFile(string dataRoot, string pack) => Path.Combine(LevelsDir(dataRoot), pack + ".index.txt");
    public static string DataFile(string dataRoot, string pack) => Path.Combine(LevelsDir(dataRoot), pack + ".data.bytes");

    /// <summary>The shipped pack names, in map-type order.</summary>
    public static IEnumerable<string> PackNames => Enum.GetValues<eMapType>().Select(ZelMapDataStyle.PackName);

    /// <summary>A pack's source files in level order (file names sort as the levels go).</summary>
    public static List<string> SourceFiles(string dataRoot, string pack)
    {
        var dir = SourceDir(dataRoot, pack);
        if (!Directory.Exists(dir)) return new();
        return Directory.GetFiles(dir, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
    }

    /// <summary>A level source is a few kilobytes (64 buildings and 512 wall pieces at most): one beyond this is no level.</summary>
    public const long MaxSourceBytes = BoundedRead.Megabyte;
    /// <summary>Bounds on a pack's index and data as read back for a check: far above any real pack.</summary>
    public const long MaxIndexBytes = BoundedRead.Megabyte, MaxDataBytes = 64 * BoundedRead.Megabyte;

    /// <summary>The text a source file contributes to the pack: the file without trailing white space.</summary>
    public static string PackedText(string file) => BoundedRead.Text(file, MaxSourceBytes).TrimEnd();

    /// <summary>Writes the two resources of a pack from its sources; returns the number of levels.</summary>
    public static int Pack(string dataRoot, string pack)
    {
        var texts = SourceFiles(dataRoot, pack).Select(PackedText).ToList();
        var (index, data) = ZelMapDataStyle.Pack(texts);
        Directory.CreateDirectory(LevelsDir(dataRoot));
        WriteAtomic(IndexFile(dataRoot, pack), Encoding.ASCII.GetBytes(index));
        WriteAtomic(DataFile(dataRoot, pack), data);
        return texts.Count;
    }

    internal static void WriteAtomic(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // On the disk before it takes the old file's place, so a crash cannot leave an empty source.
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            // A failed write leaves the old file whole and no half-written temporary beside it.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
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
        if (text.Length == 0) return lengths;
        var pieces = text.Split(',');
        for (int i = 0; i < pieces.Length; i++)
        {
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
        string indexFile = IndexFile(dataRoot, pack), dataFile = DataFile(dataRoot, pack);
        if (!File.Exists(indexFile)) { yield return new(indexFile, "missing; run 'zelmark levels pack'"); yield break; }
        if (!File.Exists(dataFile)) { yield return new(dataFile, "missing; run 'zelmark levels pack'"); yield break; }
        string? unreadable = null, indexText = null;
        try { indexText = Encoding.ASCII.GetString(BoundedRead.Bytes(indexFile, MaxIndexBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unreadable = e.Message; }
        if (indexText == null) { yield return new(indexFile, "cannot be read (" + unreadable + ")"); yield break; }
        var lengths = ParseIndex(indexText, out var fault);
        if (lengths == null) { yield return new(indexFile, fault!); yield break; }
        byte[]? data = null;
        try { data = BoundedRead.Bytes(dataFile, MaxDataBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unreadable = e.Message; }
        if (data == null) { yield return new(dataFile, "cannot be read (" + unreadable + ")"); yield break; }
        long sum = lengths.Sum(l => (long)l);
        if (sum > data.Length) { yield return new(dataFile, "index covers " + sum + " bytes but the data holds " + data.Length); yield break; }
        if (sum < data.Length) yield return new(dataFile, (data.Length - sum) + " bytes after the last level");
        if (lengths.Count != sources.Count)
            yield return new(indexFile, lengths.Count + " levels packed, " + sources.Count + " sources; run 'zelmark levels pack'");
        int offset = 0;
        for (int i = 0; i < Math.Min(lengths.Count, sources.Count); i++)
        {
            var packed = Encoding.ASCII.GetString(data, offset, lengths[i]);
            offset += lengths[i];
            if (packed != PackedText(sources[i]))
                yield return new(sources[i], "differs from packed level " + i + "; run 'zelmark levels pack'");
        }
    }

    /// <summary>Level source names: the index in three digits, from 000 with no gaps.</summary>
    public static string FileName(int index) => index.ToString("000", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Faults of the source tree's shape: a folder under src/ that is no pack (its levels would be left out
    /// without a word) and level files whose names do not run 000.json, 001.json, ... (the order of the pack).
    /// </summary>
    public static IEnumerable<Fault> CheckTree(string dataRoot)
    {
        var root = SourceRoot(dataRoot);
        if (!Directory.Exists(root)) { yield return new(root, "missing: no level sources"); yield break; }
        var packs = PackNames.ToHashSet(StringComparer.Ordinal);
        foreach (var dir in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            if (!packs.Contains(Path.GetFileName(dir)))
                yield return new(dir, "not a pack (the packs are " + string.Join(", ", PackNames) + "): its levels are not packed");
        foreach (var pack in PackNames)
        {
            var files = SourceFiles(dataRoot, pack);
            for (int i = 0; i < files.Count; i++)
                if (Path.GetFileName(files[i]) != FileName(i))
                {
                    yield return new(files[i], "level " + i + " of the pack must be named " + FileName(i));
                    break;
                }
        }
    }

    /// <summary>
    /// Packs every shipped pack from its sources once they are all sound (each checked as <c>levels check</c>
    /// does); with any fault nothing is written and the faults are returned.
    /// </summary>
    public static (List<Fault> Faults, List<(string Pack, int Levels)> Packed) PackAll(string dataRoot, Func<ZelMapDataJson, bool[,]?>? joinsOf = null)
    {
        var faults = CheckTree(dataRoot).ToList();
        foreach (var pack in PackNames)
        {
            var files = SourceFiles(dataRoot, pack);
            if (files.Count == 0) { faults.Add(new(SourceDir(dataRoot, pack), "no level sources")); continue; }
            for (int i = 0; i < files.Count; i++) faults.AddRange(LevelChecker.CheckSource(files[i], i, joinsOf));
        }
        var packed = new List<(string, int)>();
        if (faults.Count > 0) return (faults, packed);
        foreach (var pack in PackNames) packed.Add((pack, Pack(dataRoot, pack)));
        return (faults, packed);
    }
}
