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
            foreach (var (k, v) in Section(root, "floats")) floats[k] = v!.GetValue<float>();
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

    static JsonObject Section(JsonObject root, string name) =>
        root[name] switch { null => new JsonObject(), JsonObject o => o, _ => throw new FormatException(name + " is not an object") };

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Dirty = true; }
    public void SetFloat(string key, float value) { Remove(key); floats[key] = value; Dirty = true; }
    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Dirty = true; }
    public void DeleteKey(string key) { if (Remove(key)) Dirty = true; }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); Dirty = true; }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>Writes the store: a temporary file is written and flushed, then renamed over the old one.</summary>
    public void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        string tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, FilePath, true);
        Dirty = false;
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[k] = f(d[k]);
        return o;
    }
}

/// <summary>The process-wide preferences store (the file in the user's data folder).</summary>
public static class PlayerPrefs
{
    static PreferencesStore? store;
    public static PreferencesStore Store => store ??= new PreferencesStore(AppPaths.PrefsFile);

    /// <summary>Use another store (tests, a data folder given on the command line).</summary>
    public static void Use(PreferencesStore? s) => store = s;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) { Log.Error("preferences not saved: " + e.Message); }
    }
}
