using System.Text.Json;
using System.Text.Json.Serialization;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match.Levels;

/// <summary>
/// The measured difficulty of a pack: every level played by the careful and the careless player over the
/// same seeds, per level the win rate, the median and quartiles of the winning time and the star rating the
/// median reaches. Each level carries the hash of the text it was measured on, so a stale report shows.
/// </summary>
public sealed class LevelReport
{
    public sealed record Player(
        [property: JsonPropertyName("winRate")] double WinRate,
        [property: JsonPropertyName("runs")] int Runs,
        [property: JsonPropertyName("median")] double? Median,
        [property: JsonPropertyName("q1")] double? Q1,
        [property: JsonPropertyName("q3")] double? Q3,
        [property: JsonPropertyName("stars")] int Stars);

    public sealed record Level(
        [property: JsonPropertyName("level")] int Index,
        [property: JsonPropertyName("kind")] string Kind,
        [property: JsonPropertyName("gate")] bool Gate,
        [property: JsonPropertyName("hash")] string Hash,
        [property: JsonPropertyName("careful")] Player Careful,
        [property: JsonPropertyName("careless")] Player Careless);

    [JsonPropertyName("pack")] public string Pack { get; init; } = "";
    [JsonPropertyName("seeds")] public int Seeds { get; init; }
    /// <summary>Seconds a star step is wide in this pack (half stars = max(2, 10 − floor(t / this))).</summary>
    [JsonPropertyName("starTimeInterval")] public int StarTimeInterval { get; init; }
    [JsonPropertyName("levels")] public List<Level> Levels { get; init; } = new();

    /// <summary>The report of a pack from the runs of both players; texts are the level texts measured.</summary>
    public static LevelReport From(ZelMapDataStyle pack, int seeds, IReadOnlyList<string> texts,
        IReadOnlyList<GMAutoplay.Result> careful, IReadOnlyList<GMAutoplay.Result> careless)
    {
        var report = new LevelReport { Pack = pack.name, Seeds = seeds, StarTimeInterval = pack.starTimeInterval };
        for (int i = 0; i < texts.Count; i++)
            report.Levels.Add(new(i, LevelGenerator.KindOf(i).ToString().ToLowerInvariant(), LevelGenerator.IsGate(i),
                LevelGenerated.Hash(texts[i]), Of(pack, careful, i), Of(pack, careless, i)));
        return report;
    }

    static Player Of(ZelMapDataStyle pack, IReadOnlyList<GMAutoplay.Result> runs, int level)
    {
        var mine = runs.Where(r => r.Level == level).ToList();
        var times = mine.Where(r => r.Won).Select(r => (double)r.PlayTime).OrderBy(t => t).ToList();
        double rate = mine.Count == 0 ? 0 : mine.Count(r => r.Won) / (double)mine.Count;
        if (times.Count == 0) return new(rate, mine.Count, null, null, null, 0);
        double median = Quantile(times, 0.5);
        return new(rate, mine.Count, Math.Round(median, 2), Math.Round(Quantile(times, 0.25), 2), Math.Round(Quantile(times, 0.75), 2), pack.GetStarNum((float)median));
    }

    /// <summary>Linear interpolation between the closest ranks of sorted values.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        double pos = (sorted.Count - 1) * q;
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    // Written by generated code rather than by reflection: a native build has no code made for the report's
    // optional numbers otherwise (the report failed there).
    public string ToJson() => JsonSerializer.Serialize(this, LevelReportJson.Default.LevelReport);

    public static LevelReport? FromJson(string text) => JsonSerializer.Deserialize(text, LevelReportJson.Default.LevelReport);

    public static string ReportDir(string dataRoot) => Path.Combine(LevelSources.LevelsDir(dataRoot), "report");
    public static string JsonFile(string dir, string pack) => Path.Combine(dir, pack + ".json");
    public static string ChartFile(string dir, string pack) => Path.Combine(dir, pack + ".png");
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LevelReport))]
internal sealed partial class LevelReportJson : JsonSerializerContext;
