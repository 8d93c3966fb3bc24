using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// Where the desktop's analytics, attribution and ad services deliver: every record is appended as one JSON
/// line (time, channel, name, parameters) to analytics.jsonl in the user data folder. The file rolls over to
/// analytics.jsonl.1 at a size limit. A write that fails is logged once and the game goes on.
/// </summary>
public static class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Channels of the records.</summary>
    public const string AppsFlyer = "appsflyer", Firebase = "firebase", Facebook = "facebook", Tenjin = "tenjin",
        Pellar = "pellar", Java = "java", Ads = "ads";

    /// <summary>Size at which the file rolls over.</summary>
    public static long MaxBytes { get; set; } = 4 * 1024 * 1024;

    static readonly object gate = new();
    static bool failureLogged;
    static string? path;

    /// <summary>The file written; the user data folder's analytics.jsonl unless set.</summary>
    public static string FilePath
    {
        get => path ?? Path.Combine(AppPaths.UserData, FileName);
        set => path = value;
    }

    /// <summary>Every record, as it is written (tests, the GM panel).</summary>
    public static event Action<string, string, IReadOnlyList<KeyValuePair<string, string>>>? Recorded;

    // Made on the first text that needs escaping: the encoder's tables, and the escaping code compiled for this
    // processor, cost a few milliseconds of the first frame, and the game's own records never need them.
    static JsonWriterOptions? writerOptions;
    static readonly List<KeyValuePair<string, string>> none = new();

    public static void Record(string channel, string name) => Record(channel, name, none);

    public static void Record(string channel, string name, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var list = parameters as IReadOnlyList<KeyValuePair<string, string>> ?? parameters.ToList();
        string line = Line(DateTime.UtcNow, channel, name, list);
        lock (gate) Append(line);
        Recorded?.Invoke(channel, name, list);
    }

    public static string Line(DateTime utc, string channel, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        string time = utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        if (!Plain(channel) || !Plain(name)) return WrittenLine(time, channel, name, parameters);
        foreach (var kv in parameters)
            if (!Plain(kv.Key) || !Plain(kv.Value)) return WrittenLine(time, channel, name, parameters);
        // Nothing to escape: the writer's output, character for character.
        var sb = new StringBuilder(64 + 16 * parameters.Count);
        sb.Append("{\"time\":\"").Append(time).Append("\",\"channel\":\"").Append(channel).Append("\",\"name\":\"").Append(name).Append("\",\"params\":{");
        for (int i = 0; i < parameters.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(parameters[i].Key).Append("\":\"").Append(parameters[i].Value).Append('"');
        }
        return sb.Append("}}").ToString();
    }

    /// <summary>Printable ASCII without quotes or backslashes: written as it is by any JSON encoder.</summary>
    static bool Plain(string? s)
    {
        if (s == null) return false;
        foreach (char c in s)
            if (c < 0x20 || c > 0x7E || c == '"' || c == '\\') return false;
        return true;
    }

    /// <summary>The line as the JSON writer makes it (escaping what needs it).</summary>
    internal static string WrittenLine(string time, string channel, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, writerOptions ??= new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time);
            w.WriteString("channel", channel);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var kv in parameters) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void Append(string line)
    {
        var file = FilePath;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var info = new FileInfo(file);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
            {
                // A roll-over that cannot be made (its place taken by a folder, a file held open) must not lose
                // every record from then on: they go on at the end of this file.
                try { File.Move(file, file + ".1", true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (!rollFailureLogged) Log.Error("analytics " + file + " not rolled over (" + e.Message + "); records go on at its end");
                    rollFailureLogged = true;
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            using var fs = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // A run that died while writing can leave its last line cut short; a new line must not be glued to it.
            if (checkedTail != file)
            {
                checkedTail = file;
                if (EndsCut(file)) fs.WriteByte((byte)'\n');
            }
            fs.Write(bytes);
            failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (failureLogged) return;
            failureLogged = true;
            Log.Error("analytics not recorded (" + e.Message + "); the game goes on");
        }
    }

    /// <summary>The file whose end was checked for a cut line (once a run: from then on every line is ours).</summary>
    static string? checkedTail;

    static bool rollFailureLogged;

    static bool EndsCut(string file)
    {
        using var rs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (rs.Length == 0) return false;
        rs.Seek(-1, SeekOrigin.End);
        return rs.ReadByte() != '\n';
    }

    internal static void ResetStatics()
    {
        lock (gate) { failureLogged = false; rollFailureLogged = false; path = null; checkedTail = null; }
        MaxBytes = 4 * 1024 * 1024;
    }
}
