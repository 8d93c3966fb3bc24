using System.Globalization;
using System.Text;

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

    /// <summary>The text a source file contributes to the pack: the file without trailing white space.</summary>
    public static string PackedText(string file) => File.ReadAllText(file).TrimEnd();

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
        var lengths = ParseIndex(File.ReadAllText(indexFile, Encoding.ASCII), out var fault);
        if (lengths == null) { yield return new(indexFile, fault!); yield break; }
        var data = File.ReadAllBytes(dataFile);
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

    /// <summary>Writes the generated sources of every shipped pack (replacing the pack's files).</summary>
    public static int Generate(string dataRoot)
    {
        int n = 0;
        foreach (var (type, count) in LevelGenerator.Plans)
        {
            var dir = SourceDir(dataRoot, ZelMapDataStyle.PackName(type));
            Directory.CreateDirectory(dir);
            foreach (var old in Directory.GetFiles(dir, "*.json")) File.Delete(old);
            for (int i = 0; i < count; i++, n++)
                File.WriteAllText(Path.Combine(dir, i.ToString("000", CultureInfo.InvariantCulture) + ".json"), LevelGenerator.Generate(type, i, count), Encoding.ASCII);
        }
        return n;
    }
}
