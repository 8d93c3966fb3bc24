using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Commands;

/// <summary>
/// `levels generate --tune`: for every generated level, the first variant the careful player wins in every
/// seed with a median time worth three stars or more (else the first it wins in every seed), found by playing
/// the candidates of all levels at once in a data folder of their own, round by round.
/// </summary>
public static class LevelsTune
{
    /// <summary>Variants tried before a level is given up as unwinnable.</summary>
    public const int MaxVariant = 12;

    /// <summary>Won in every seed, and the median winning time is worth three stars (six half stars) or more.</summary>
    public static bool Good(eMapType type, IReadOnlyList<Zelmark.Game.Shell.GMAutoplay.Result> runs)
    {
        if (runs.Count == 0 || !runs.All(r => r.Won && r.Error == null)) return false;
        var times = runs.Select(r => (double)r.PlayTime).OrderBy(t => t).ToList();
        return ZelMapDataStyle.Create(type).GetStarNum((float)LevelReport.Quantile(times, 0.5)) >= 6;
    }

    public static Dictionary<(eMapType, int), int> Run(string dataRoot, int seeds, int jobs, Action<string> say, out List<string> unsettled)
    {
        var wonAll = new Dictionary<(eMapType, int), int>();
        var slots = LevelGenerated.Plan(dataRoot);
        var chosen = slots.Where(s => !s.HandMade).ToDictionary(s => (s.Type, s.Index), _ => 0);
        var open = new HashSet<(eMapType, int)>(chosen.Keys);
        var keepRoot = AppPaths.DataRoot;
        var temp = Directory.CreateTempSubdirectory("zelmark-tune-").FullName;
        try
        {
            var settings = Path.Combine(dataRoot, "settings");
            if (Directory.Exists(settings))
            {
                Directory.CreateDirectory(Path.Combine(temp, "settings"));
                foreach (var f in Directory.GetFiles(settings)) File.Copy(f, Path.Combine(temp, "settings", Path.GetFileName(f)));
            }
            AppPaths.DataRoot = temp;
            for (int round = 0; round <= MaxVariant && open.Count > 0; round++)
            {
                foreach (var s in slots)
                {
                    var file = Path.Combine(LevelSources.SourceDir(temp, ZelMapDataStyle.PackName(s.Type)), LevelSources.FileName(s.Index));
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    string text = s.HandMade ? BoundedRead.Text(s.File, LevelSources.MaxSourceBytes) : LevelGenerator.Generate(s.Type, s.Index, s.Count, chosen[(s.Type, s.Index)]);
                    File.WriteAllText(file, text, Encoding.ASCII);
                }
                foreach (var p in LevelSources.PackNames) LevelSources.Pack(temp, p);
                int settled = 0, tried = open.Count;
                foreach (var (type, count) in LevelGenerator.Plans)
                {
                    var todo = open.Where(k => k.Item1 == type).Select(k => k.Item2).OrderBy(i => i).ToList();
                    if (todo.Count == 0) continue;
                    var runs = AutoplayParallel.Run(type, todo[0], todo[^1], seeds, 100f, true, jobs, null);
                    foreach (var g in runs.GroupBy(r => r.Level))
                    {
                        if (!open.Contains((type, g.Key))) continue;
                        var key = (type, g.Key);
                        if (!wonAll.ContainsKey(key) && g.All(r => r.Won && r.Error == null)) wonAll[key] = chosen[key];
                        if (Good(type, g.ToList())) { open.Remove(key); settled++; }
                        else chosen[key]++;
                    }
                }
                say("tune round " + round + ": " + settled + " of " + tried + " levels won in all " + seeds + " seeds within three stars");
            }
        }
        finally
        {
            AppPaths.DataRoot = keepRoot;
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var k in open.Where(wonAll.ContainsKey).OrderBy(k => k.Item1).ThenBy(k => k.Item2))
        {
            chosen[k] = wonAll[k];
            say(ZelMapDataStyle.PackName(k.Item1) + " level " + k.Item2 + ": won in every seed with variant " + wonAll[k] + ", but slower than three stars");
        }
        open.RemoveWhere(wonAll.ContainsKey);
        unsettled = open.OrderBy(k => k.Item1).ThenBy(k => k.Item2).Select(k => ZelMapDataStyle.PackName(k.Item1) + " level " + k.Item2).ToList();
        // A level no variant made winnable keeps the last one tried; the caller reports it.
        foreach (var k in open) chosen[k] = MaxVariant;
        return chosen;
    }
}
