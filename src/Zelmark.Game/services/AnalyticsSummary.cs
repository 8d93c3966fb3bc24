using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelmark.Game.Services;

/// <summary>One line of analytics.jsonl.</summary>
public sealed record AnalyticsRecord(string Time, string Channel, string Name, List<KeyValuePair<string, string>> Params);

/// <summary>Reads the analytics file back and writes a summary: counts by channel and name, and the last records.</summary>
public static class AnalyticsSummary
{
    /// <summary>The records of a file (its rolled-over part first when there is one), and how many lines could not be read.</summary>
    public static (List<AnalyticsRecord> Records, int Unreadable) Read(string path, bool withRolled = true)
    {
        var list = new List<AnalyticsRecord>();
        int bad = 0;
        if (withRolled && File.Exists(path + ".1")) bad += ReadInto(path + ".1", list);
        bad += ReadInto(path, list);
        return (list, bad);
    }

    static int ReadInto(string path, List<AnalyticsRecord> list)
    {
        int bad = 0;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs, Encoding.UTF8);
        var sb = new StringBuilder();
        while (ReadLine(r, sb) is bool whole)
        {
            if (!whole) { bad++; continue; }
            if (sb.Length == 0) continue;
            var rec = Parse(sb.ToString());
            if (rec == null) bad++;
            else list.Add(rec);
        }
        return bad;
    }

    /// <summary>The longest line taken as a record: the recorder's are a few hundred characters.</summary>
    public const int MaxLine = 1 << 20;

    /// <summary>
    /// The next line into <paramref name="sb"/>: true, false for one longer than <see cref="MaxLine"/> (passed
    /// over, not held: a file of another kind may have no line end in gigabytes), null at the end.
    /// </summary>
    static bool? ReadLine(StreamReader r, StringBuilder sb)
    {
        sb.Clear();
        bool any = false, tooLong = false;
        int c;
        while ((c = r.Read()) >= 0)
        {
            any = true;
            if (c == '\n') break;
            if (tooLong) continue;
            if (sb.Length >= MaxLine) { tooLong = true; sb.Clear(); continue; }
            sb.Append((char)c);
        }
        if (!any) return null;
        if (sb.Length > 0 && sb[^1] == '\r') sb.Length--;
        return !tooLong;
    }

    public static AnalyticsRecord? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string S(string k) => root.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            var ps = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var kv in p.EnumerateObject())
                    ps.Add(new(kv.Name, kv.Value.ValueKind == JsonValueKind.String ? kv.Value.GetString()! : kv.Value.GetRawText()));
            var name = S("name");
            var channel = S("channel");
            if (name.Length == 0 || channel.Length == 0) return null;
            return new AnalyticsRecord(S("time"), channel, name, ps);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The summary as lines of text: a table of counts, then the last <paramref name="last"/> records.</summary>
    public static List<string> Format(IReadOnlyList<AnalyticsRecord> records, int last, int maxWidth = 120)
    {
        var lines = new List<string>();
        if (records.Count == 0) { lines.Add("(no records)"); return lines; }
        var counts = records.GroupBy(r => (r.Channel, r.Name))
            .Select(g => (g.Key.Channel, g.Key.Name, Count: g.Count()))
            .OrderBy(c => c.Channel, StringComparer.Ordinal).ThenByDescending(c => c.Count).ThenBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        int cw = Math.Max("channel".Length, counts.Select(c => c.Channel.Length).DefaultIfEmpty(0).Max());
        int nw = Math.Max("name".Length, counts.Select(c => c.Name.Length).DefaultIfEmpty(0).Max());
        lines.Add("channel".PadRight(cw) + "  " + "name".PadRight(nw) + "  " + "count".PadLeft(6));
        lines.Add(new string('-', cw) + "  " + new string('-', nw) + "  " + new string('-', 6));
        foreach (var c in counts)
            lines.Add(c.Channel.PadRight(cw) + "  " + c.Name.PadRight(nw) + "  " + c.Count.ToString(CultureInfo.InvariantCulture).PadLeft(6));
        var byChannel = counts.GroupBy(c => c.Channel).Select(g => g.Key + " " + g.Sum(x => x.Count).ToString(CultureInfo.InvariantCulture));
        lines.Add("");
        lines.Add("by channel: " + string.Join(", ", byChannel));

        if (last > 0 && records.Count > 0)
        {
            var tail = records.Skip(Math.Max(0, records.Count - last)).ToList();
            lines.Add("");
            lines.Add("last " + tail.Count.ToString(CultureInfo.InvariantCulture) + (tail.Count == 1 ? " record" : " records"));
            int tw = tail.Max(r => r.Time.Length), tcw = tail.Max(r => r.Channel.Length), tnw = tail.Max(r => r.Name.Length);
            foreach (var r in tail)
            {
                var ps = string.Join(" ", r.Params.Select(kv => kv.Key + "=" + kv.Value.Replace('\n', ' ')));
                var head = r.Time.PadRight(tw) + "  " + r.Channel.PadRight(tcw) + "  " + r.Name.PadRight(tnw);
                var line = ps.Length == 0 ? head.TrimEnd() : head + "  " + ps;
                lines.Add(line.Length > maxWidth ? line[..(maxWidth - 1)] + "…" : line);
            }
        }
        return lines;
    }
}
