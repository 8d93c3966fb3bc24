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

    public string FilePath { get; }
    public bool Dirty { get; private set; }

    public PreferencesStore(string path)
    {
        FilePath = path;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new FormatException("not an object");
            foreach (var (k, v) in Section(root, "ints")) ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats"))
            {
                // A number beyond the float range would read as infinity, which no save can write back.
                var f = Float(v!);
                if (f is float ok) floats[k] = ok;
                else Log.Error("preferences: " + k + " dropped: " + v!.ToJsonString() + " is out of range for a float");
            }
            foreach (var (k, v) in Section(root, "strings")) strings[k] = v!.GetValue<string>();
        }
        catch (Exception e)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            string aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            // Never overwrite an earlier broken file: each one is the user's data.
            for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
                aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + i;
            try { File.Move(FilePath, aside, false); }
            catch (Exception e2) { aside = "(could not move: " + e2.Message + ")"; }
            Log.Error("preferences unreadable (" + e.Message + "); kept as " + aside + ", starting empty");
        }
    }

    /// <summary>The value as a finite float, or null when it is a number outside the float range.</summary>
    static float? Float(JsonNode v)
    {
        float f = (float)v.GetValue<double>(); // beyond even a double reads as infinity
        return float.IsFinite(f) ? f : null;
    }

    static JsonObject Section(JsonObject root, string name) =>
        root[name] switch { null => new JsonObject(), JsonObject o => o, _ => throw new FormatException(name + " is not an object") };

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
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); Dirty = true; }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>
    /// Writes the store: a temporary file is written and flushed, then renamed over the old one. Throws when
    /// that fails; the old file stays as it was, no temporary file is left and the store stays dirty.
    /// </summary>
    public void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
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
