using System.Security.Cryptography;
using System.Text;

namespace Zelmark.Game.Match.Levels;

/// <summary>
/// What the generator may write. Each pack folder keeps a list of the sources the generator wrote
/// (generated.txt: file name and the SHA-256 of the text written); a source not on it is hand-made and never
/// touched, and a listed source whose text changed since was edited by hand and is only replaced with force.
/// </summary>
public static class LevelGenerated
{
    public const string ListName = "generated.txt";

    public static string ListFile(string dataRoot, string pack) => Path.Combine(LevelSources.SourceDir(dataRoot, pack), ListName);

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>File name → hash of the text the generator wrote; empty when there is no list.</summary>
    public static Dictionary<string, string> Read(string dataRoot, string pack)
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = ListFile(dataRoot, pack);
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2) list[parts[0]] = parts[1];
        }
        return list;
    }

    static void Write(string dataRoot, string pack, Dictionary<string, string> list)
    {
        var sb = new StringBuilder();
        foreach (var (name, hash) in list.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append(name).Append(' ').Append(hash).Append('\n');
        LevelSources.WriteAtomic(ListFile(dataRoot, pack), Encoding.ASCII.GetBytes(sb.ToString()));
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
    /// Writes the generator's levels of every shipped pack where no hand-made source stands. With an edited
    /// generated source and no force, nothing at all is written.
    /// </summary>
    public static Outcome Generate(string dataRoot, bool force)
    {
        var outcome = new Outcome();
        var plan = new List<(string Pack, string File, string Text, Dictionary<string, string> List)>();
        foreach (var (type, count) in LevelGenerator.Plans)
        {
            string pack = ZelMapDataStyle.PackName(type);
            var list = Read(dataRoot, pack);
            for (int i = 0; i < count; i++)
            {
                string name = LevelSources.FileName(i), file = Path.Combine(LevelSources.SourceDir(dataRoot, pack), name);
                string text = LevelGenerator.Generate(type, i, count);
                if (File.Exists(file))
                {
                    string now = File.ReadAllText(file);
                    // A source not on the list that holds just what the generator writes is its own (a list lost or not yet made).
                    if (!list.TryGetValue(name, out var hash) && now != text) { outcome.Kept.Add(file); continue; }
                    if (hash != null && Hash(now) != hash) outcome.Edited.Add(file);
                }
                plan.Add((pack, file, text, list));
            }
        }
        if (outcome.Edited.Count > 0 && !force) return outcome;
        foreach (var (pack, file, text, list) in plan)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            LevelSources.WriteAtomic(file, Encoding.ASCII.GetBytes(text));
            list[Path.GetFileName(file)] = Hash(text);
            outcome.Written++;
        }
        foreach (var group in plan.GroupBy(p => p.Pack)) Write(dataRoot, group.Key, group.First().List);
        return outcome;
    }
}
