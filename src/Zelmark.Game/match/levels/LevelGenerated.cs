using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelmark.Game.Match.Levels;

/// <summary>
/// What the generator may write. Each pack folder keeps a list of the sources the generator wrote
/// (generated.txt: file name, the SHA-256 of the text written, the variant); a source not on it is hand-made
/// and never touched, and a listed source whose text changed since was edited by hand and is only replaced
/// with force. The variant a level was written with is kept, so generating again writes the same level.
/// A source saved by the level editor is listed with <see cref="HandMark"/> in place of the hash: hand-made for
/// good, even when its text happens to be what the generator writes.
/// </summary>
public static class LevelGenerated
{
    public const string ListName = "generated.txt";

    public const string HandMark = "hand";

    public static string ListFile(string dataRoot, string pack) => Path.Combine(LevelSources.SourceDir(dataRoot, pack), ListName);

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public readonly record struct Entry(string Hash, int Variant);

    /// <summary>File name → what the generator wrote there; empty when there is no list.</summary>
    public static Dictionary<string, Entry> Read(string dataRoot, string pack)
    {
        var list = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var file = ListFile(dataRoot, pack);
        if (!File.Exists(file)) return list;
        // A line a level: a list beyond the bound is no list of ours, and is said so rather than read whole.
        foreach (var line in Zelmark.Engine.BoundedRead.Text(file, Zelmark.Engine.BoundedRead.Megabyte).ReplaceLineEndings("\n").Split('\n'))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            int variant = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
            list[parts[0]] = new(parts[1], variant);
        }
        return list;
    }

    static void Write(string dataRoot, string pack, Dictionary<string, Entry> list)
    {
        var sb = new StringBuilder();
        foreach (var (name, e) in list.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(name).Append(' ').Append(e.Hash).Append(' ').Append(e.Variant.ToString(CultureInfo.InvariantCulture)).Append('\n');
        LevelSources.WriteAtomic(ListFile(dataRoot, pack), Encoding.ASCII.GetBytes(sb.ToString()));
    }

    /// <summary>Marks a source of the pack hand-made: the generator never writes it again.</summary>
    public static void MarkHandMade(string dataRoot, string pack, string fileName)
    {
        var list = Read(dataRoot, pack);
        if (list.TryGetValue(fileName, out var e) && e.Hash == HandMark) return;
        list[fileName] = new(HandMark, 0);
        Write(dataRoot, pack, list);
    }

    /// <summary>One level slot of a shipped pack as the generator sees it.</summary>
    public sealed record Slot(eMapType Type, int Index, int Count, string File, bool HandMade, bool Edited, int Variant);

    /// <summary>Every level slot of the shipped packs: hand-made or the generator's, edited since or not, its variant.</summary>
    public static List<Slot> Plan(string dataRoot)
    {
        var slots = new List<Slot>();
        foreach (var (type, count) in LevelGenerator.Plans)
        {
            string pack = ZelMapDataStyle.PackName(type);
            var list = Read(dataRoot, pack);
            for (int i = 0; i < count; i++)
            {
                string name = LevelSources.FileName(i), file = Path.Combine(LevelSources.SourceDir(dataRoot, pack), name);
                bool listed = list.TryGetValue(name, out var e);
                int variant = listed ? e.Variant : 0;
                bool hand = listed && e.Hash == HandMark, edited = false;
                if (!hand && File.Exists(file))
                {
                    string now = Zelmark.Engine.BoundedRead.Text(file, LevelSources.MaxSourceBytes);
                    // A source not on the list that holds just what the generator writes is its own (a list lost or not yet made).
                    hand = !listed && now != LevelGenerator.Generate(type, i, count, variant);
                    edited = listed && Hash(now) != e.Hash;
                }
                slots.Add(new(type, i, count, file, hand, edited, variant));
            }
        }
        return slots;
    }

    /// <summary>What a generate run did, or would have done.</summary>
    public sealed class Outcome
    {
        public int Written;
        /// <summary>Hand-made sources left alone.</summary>
        public List<string> Kept = new();
        /// <summary>Generated sources edited since: refused without force (nothing is written then).</summary>
        public List<string> Edited = new();
    }

    /// <summary>
    /// Writes the generator's levels of every shipped pack where no hand-made source stands, each with its
    /// kept variant unless <paramref name="variants"/> gives another. With an edited generated source and no
    /// force, nothing at all is written.
    /// </summary>
    public static Outcome Generate(string dataRoot, bool force, IReadOnlyDictionary<(eMapType, int), int>? variants = null)
    {
        var outcome = new Outcome();
        var slots = Plan(dataRoot);
        outcome.Kept.AddRange(slots.Where(s => s.HandMade).Select(s => s.File));
        outcome.Edited.AddRange(slots.Where(s => s.Edited).Select(s => s.File));
        if (outcome.Edited.Count > 0 && !force) return outcome;
        foreach (var group in slots.Where(s => !s.HandMade).GroupBy(s => s.Type))
        {
            string pack = ZelMapDataStyle.PackName(group.Key);
            var list = Read(dataRoot, pack);
            foreach (var s in group)
            {
                int variant = variants != null && variants.TryGetValue((s.Type, s.Index), out int v) ? v : s.Variant;
                string text = LevelGenerator.Generate(s.Type, s.Index, s.Count, variant);
                Directory.CreateDirectory(Path.GetDirectoryName(s.File)!);
                LevelSources.WriteAtomic(s.File, Encoding.ASCII.GetBytes(text));
                list[Path.GetFileName(s.File)] = new(Hash(text), variant);
                outcome.Written++;
            }
            Write(dataRoot, pack, list);
        }
        return outcome;
    }
}
