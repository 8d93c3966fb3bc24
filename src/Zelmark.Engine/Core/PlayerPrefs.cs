using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelmark.Engine;

/// <summary>
/// Key-value preferences kept in one JSON file. Writes are atomic (temporary file, flush, rename);
/// an unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    // Sections of the file other than the three (a newer version's, a hand-added one): written back as they were.
    readonly Dictionary<string, JsonElement> others = new(StringComparer.Ordinal);

    public string FilePath { get; }
    /// <summary>A store beyond this is no store of ours (the game's is a few kilobytes): it is moved aside as damaged.</summary>
    public const long MaxFile = 64 * BoundedRead.Megabyte;
    public bool Dirty { get; private set; }

    public PreferencesStore(string path)
    {
        FilePath = path;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? damage;
        int kept;
        try { (damage, kept) = Read(BoundedRead.Bytes(FilePath, MaxFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { (damage, kept) = (e.Message, 0); }
        if (damage == null) return;
        string aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        // Never overwrite an earlier broken file: each one is the user's data.
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
            aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + i;
        bool moved = true;
        try { File.Move(FilePath, aside, false); }
        catch (Exception e2) { aside = "(could not move: " + e2.Message + ")"; moved = false; }
        // What was read stands only in memory now: it must reach the file at quit even if nothing changes.
        if (moved && kept > 0) Dirty = true;
        PlayerNotice.Post(kept == 0 ? (moved ? "The game starts afresh; the damaged file is kept beside it." : "The game starts afresh.")
            : moved ? "What could be read is kept, and so is the damaged file." : "What could be read is kept.");
        Log.Error("preferences unreadable (" + damage + "); kept as " + aside + ", " +
                  (kept == 0 ? "starting empty" : "going on with the " + kept + " entries read before the damage"));
    }

    /// <summary>
    /// Reads the file's entries one by one: a value of the wrong kind is left out, and a file cut short or
    /// garbled keeps what was read before the damage. Returns what was wrong (null for a sound file) and how
    /// many entries were kept.
    /// </summary>
    (string? Damage, int Kept) Read(byte[] bytes)
    {
        // A file saved by a text editor may start with a byte order mark, which the reader does not take.
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        // One saved as "Unicode" is UTF-16 with its mark: the same entries in another encoding.
        else if (text.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || text.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            text = System.Text.Encoding.UTF8.GetBytes(new System.Text.UnicodeEncoding(text[0] == 0xFE, false).GetString(text[2..]));
        var r = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = 8 });
        string? damage = null, section = null, key = null;
        int kept = 0, wrong = 0, sections = 0;
        void Wrong(string why) { damage ??= why; wrong++; }
        try
        {
            if (!r.Read()) return ("the file is empty", 0);
            if (r.TokenType != JsonTokenType.StartObject) return ("not an object", 0);
            while (r.Read() && r.CurrentDepth > 0)
            {
                bool known = IsSection(section);
                if (r.CurrentDepth == 1)
                {
                    key = null;
                    if (r.TokenType == JsonTokenType.PropertyName)
                    {
                        section = Text(ref r);
                        if (IsSection(section)) sections++;
                        else
                        {
                            r.Read();
                            using var doc = JsonDocument.ParseValue(ref r);
                            if (section != null) others[section] = doc.RootElement.Clone();
                            section = null;
                        }
                    }
                    else if (r.TokenType == JsonTokenType.EndObject) section = null;
                    else if (r.TokenType != JsonTokenType.StartObject)
                    {
                        if (known) Wrong(section + " is not an object");
                        r.Skip();
                    }
                }
                else if (r.CurrentDepth == 2 && r.TokenType == JsonTokenType.PropertyName)
                {
                    key = Text(ref r);
                    if (key == null && known) Wrong("a key is no valid text");
                }
                else if (r.CurrentDepth == 2 && known && key != null)
                {
                    switch (Take(section!, key, ref r))
                    {
                        case Kind.Kept: kept++; break;
                        case Kind.Wrong: Wrong(key + " is not " + KindIn(section!)); break;
                    }
                    key = null;
                }
                else if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
            }
        }
        // Cut short or garbled from here on (a broken escape or invalid UTF-8 in a text is garbled too).
        catch (Exception e) when (e is JsonException or InvalidOperationException) { damage = e.Message; }
        if (damage != null && wrong > 1) damage += "; " + wrong + " values left out";
        // Not one of the store's sections: another program's file (or a layout of another version), which a
        // save would replace; it is moved aside like a damaged one.
        if (damage == null && sections == 0 && others.Count > 0)
        {
            damage = "none of " + Ints + ", " + Floats + " or " + Strings + " in it: " + string.Join(", ", others.Keys.Take(3)) + (others.Count > 3 ? ", ..." : "");
            others.Clear();
        }
        return (damage, kept);
    }

    enum Kind { Kept, Wrong, Dropped }

    // The file's three sections, named once for reading, writing and the damage line alike.
    const string Ints = "ints", Floats = "floats", Strings = "strings";

    static bool IsSection(string? name) => name is Ints or Floats or Strings;

    static string KindIn(string section) => section switch { Ints => "an int", Floats => "a number", _ => "a string" };

    /// <summary>Keeps one value when it is of its section's kind.</summary>
    Kind Take(string section, string key, ref Utf8JsonReader r)
    {
        if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) { r.Skip(); return Kind.Wrong; }
        switch (section)
        {
            case Ints:
                if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int i)) return Kind.Wrong;
                ints[key] = i;
                return Kind.Kept;
            case Floats:
                if (r.TokenType != JsonTokenType.Number) return Kind.Wrong;
                // A number beyond the float range would read as infinity, which no save can write back.
                float f = r.TryGetDouble(out double d) ? (float)d : float.PositiveInfinity; // beyond even a double too
                if (!float.IsFinite(f))
                {
                    Log.Error("preferences: " + key + " dropped: " + System.Text.Encoding.UTF8.GetString(r.ValueSpan) + " is out of range for a float");
                    return Kind.Dropped;
                }
                floats[key] = f;
                return Kind.Kept;
            default:
                if (r.TokenType != JsonTokenType.String || Text(ref r) is not { } t) return Kind.Wrong;
                strings[key] = t;
                return Kind.Kept;
        }
    }

    /// <summary>
    /// A text or key, or null for one that holds no valid text (a lone surrogate escape): that one value is
    /// left out, not the rest of the file after it.
    /// </summary>
    static string? Text(ref Utf8JsonReader r)
    {
        try { return r.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Dirty = true; }
    /// <summary>Stores a float; infinity and NaN cannot be written to the file and are refused with an error line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error("preferences: " + key + " not set: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cannot be stored");
            return;
        }
        Remove(key); floats[key] = value; Dirty = true;
    }
    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Dirty = true; }
    public void DeleteKey(string key) { if (Remove(key)) Dirty = true; }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); others.Clear(); Dirty = true; }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>
    /// Writes the store: a temporary file is written and flushed, then renamed over the old one. Throws when
    /// that fails; the old file stays as it was, no temporary file is left and the store stays dirty.
    /// </summary>
    public void Save()
    {
        var root = new JsonObject
        {
            [Ints] = ToObject(ints, v => JsonValue.Create(v)),
            [Floats] = ToObject(floats, v => JsonValue.Create(v)),
            [Strings] = ToObject(strings, v => JsonValue.Create(v)),
        };
        foreach (var k in others.Keys.Order(StringComparer.Ordinal)) root[k] = JsonNode.Parse(others[k].GetRawText());
        // Everything that can fail on the values fails here, before the temporary file exists.
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(w);
        var bytes = buffer.ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        string tmp = FilePath + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        Dirty = false;
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[k] = f(d[k]);
        return o;
    }
}

/// <summary>
/// The process-wide preferences store (the file in the user's data folder). A save that fails is tried once
/// more at once, then again later while the game runs (after 1, 2, 4 ... up to 30 seconds); every failure is
/// logged, and from the third in a row on <see cref="SaveFailing"/> is set and <see cref="SaveFailed"/> tells
/// the game, so the player learns that progress is not reaching the disk.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>Failed saves in a row before the player is told.</summary>
    public const int FailuresBeforeTelling = 3;
    const double FirstRetrySeconds = 1, LongestRetrySeconds = 30;

    static PreferencesStore? store;
    public static PreferencesStore Store => store ??= new PreferencesStore(AppPaths.PrefsFile);

    /// <summary>Saves that failed in a row (0 after a good one).</summary>
    public static int FailedSaves { get; private set; }
    /// <summary>Saving has failed <see cref="FailuresBeforeTelling"/> times in a row and not worked since.</summary>
    public static bool SaveFailing { get; private set; }
    /// <summary>Why the last save failed (null after a good one).</summary>
    public static string? SaveProblem { get; private set; }
    /// <summary>Raised once when saving starts failing for good (the reason), for the game to show.</summary>
    public static event Action<string>? SaveFailed;
    /// <summary>Raised when a save works again after <see cref="SaveFailed"/>.</summary>
    public static event Action? SaveRecovered;

    static double retryAt = double.NaN, retryDelay;

    /// <summary>Use another store (tests, a data folder given on the command line); forgets earlier failures.</summary>
    public static void Use(PreferencesStore? s)
    {
        store = s;
        FailedSaves = 0;
        SaveFailing = false;
        SaveProblem = null;
        retryAt = double.NaN;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store; true when it reached the disk.</summary>
    public static bool Save() => Save(Time.RealtimeSinceStartup);

    static bool Save(double now)
    {
        string? problem = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                Store.Save();
                Saved();
                return true;
            }
            catch (Exception e) { problem = e.Message; }
        }
        Failed(problem!, now);
        return false;
    }

    /// <summary>Called by the host every frame: tries a failed save again when its time has come.</summary>
    public static void RetryIfDue(double now)
    {
        if (double.IsNaN(retryAt) || now < retryAt) return;
        if (!Store.Dirty) { Saved(); return; }
        Save(now);
    }

    static void Saved()
    {
        retryAt = double.NaN;
        if (FailedSaves == 0) return;
        Log.Info("preferences saved again after " + FailedSaves + " failed saves");
        bool told = SaveFailing;
        FailedSaves = 0;
        SaveFailing = false;
        SaveProblem = null;
        if (told) SaveRecovered?.Invoke();
    }

    static void Failed(string problem, double now)
    {
        FailedSaves++;
        SaveProblem = problem;
        Log.Error("preferences not saved: " + problem + (FailedSaves > 1 ? " (" + FailedSaves + " failed saves in a row)" : ""));
        retryDelay = FailedSaves == 1 ? FirstRetrySeconds : Math.Min(retryDelay * 2, LongestRetrySeconds);
        retryAt = now + retryDelay;
        if (FailedSaves == FailuresBeforeTelling)
        {
            SaveFailing = true;
            try { SaveFailed?.Invoke(problem); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
