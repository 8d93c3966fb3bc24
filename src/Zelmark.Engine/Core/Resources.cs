using System.Text.Json;

namespace Zelmark.Engine;

/// <summary>
/// Loads by resource path without extension: templates and assets registered in code first, then files under
/// the data folder. A missing or unreadable resource gives null, never an exception.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<SceneObject>> templateBuilders = new();
    static readonly Dictionary<string, SceneObject> templates = new();
    static readonly Dictionary<string, object> assets = new();
    static readonly Dictionary<string, Func<object>> assetBuilders = new();
    static readonly Dictionary<string, Func<string, object?>> loaders = new();

    /// <summary>How a settings asset of a class without its own reader is read (a rare path: made when first used).</summary>
    public static JsonSerializerOptions SettingsJson => SettingsJsonHolder.Options;

    // Its own class, so that the options are made on first use and not with the resources at start (a millisecond
    // or two of a start that never needs them).
    static class SettingsJsonHolder
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        };
    }

    /// <summary>Registers a template built on first load (kept outside the live scene).</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    public static void RegisterAsset(string path, object asset)
    {
        assets[path] = asset;
        assetBuilders.Remove(path);
    }

    /// <summary>Registers an asset made on first load (pictures painted in code cost time nobody should wait for at start).</summary>
    public static void RegisterAsset(string path, Func<object> make)
    {
        assetBuilders[path] = make;
        assets.Remove(path);
    }

    /// <summary>Forget everything registered (tests).</summary>
    public static void ClearRegistrations() { templateBuilders.Clear(); templates.Clear(); assets.Clear(); assetBuilders.Clear(); }

    public static bool HasTemplate(string path) => templateBuilders.ContainsKey(path) || templates.ContainsKey(path);

    public static T? Load<T>(string path) where T : class
    {
        try { return Load(path, typeof(T)) as T; }
        catch (Exception e)
        {
            ExceptionSink.NoteIfNoDataFault("reading resource " + path, e);
            Log.Error("resource " + path + " unreadable: " + e.Message);
            return null;
        }
    }

    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var t = Template(path);
            if (t == null) return null;
            return type == typeof(SceneObject) ? t : t.GetComponent(type);
        }
        if (assets.TryGetValue(path, out var a)) return type.IsInstanceOfType(a) ? a : null;
        if (assetBuilders.TryGetValue(path, out var make))
        {
            a = make();
            assets[path] = a;
            assetBuilders.Remove(path);
            return type.IsInstanceOfType(a) ? a : null;
        }
        if (type == typeof(object)) return (object?)Template(path) ?? LoadFile(path, typeof(TextAsset));
        return LoadFile(path, type);
    }

    static SceneObject? Template(string path)
    {
        if (templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!templateBuilders.TryGetValue(path, out var build)) return null;
        t = build();
        if (!t.IsTemplate) throw new InvalidOperationException("template " + path + " must be made with SceneObject.CreateTemplate");
        templates[path] = t;
        return t;
    }

    // Far beyond any sound file of the kind (the largest level pack is some tens of kilobytes).
    const long MaxText = 64 * BoundedRead.Megabyte, MaxSettings = 16 * BoundedRead.Megabyte;

    static readonly string[] textExt = { ".txt", ".json", ".bytes", ".csv", ".xml" };
    static readonly string[] imageExt = { ".png", ".jpg", ".jpeg", ".bmp" };
    static readonly string[] soundExt = { ".wav", ".ogg", ".mp3" };
    static readonly string[] fontExt = { ".ttf", ".otf" };

    static string? Find(string path, string[] exts)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppPaths.DataRoot));
        var basePath = Path.GetFullPath(Path.Combine(root, path));
        // Paths stay inside the data folder (not in a folder beside it whose name starts the same).
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var e in exts)
            if (File.Exists(basePath + e)) return basePath + e;
        return File.Exists(basePath) && exts.Contains(Path.GetExtension(basePath).ToLowerInvariant()) ? basePath : null;
    }

    static object? LoadFile(string path, Type type)
    {
        if (type == typeof(TextAsset))
        {
            var f = Find(path, textExt);
            return f == null ? null : new TextAsset(BoundedRead.Bytes(f, MaxText)) { Name = Path.GetFileNameWithoutExtension(f), SourcePath = f };
        }
        if (type == typeof(Texture2D) || type == typeof(Sprite))
        {
            var f = Find(path, imageExt);
            if (f == null) return null;
            var tex = new Texture2D { Name = Path.GetFileNameWithoutExtension(f), SourcePath = f };
            var (w, h) = ImageInfo.Size(f);
            tex.Width = w; tex.Height = h;
            object r = type == typeof(Sprite) ? Sprite.Create(tex) : tex;
            assets[path] = r;
            return r;
        }
        if (type == typeof(AudioClip))
        {
            var f = Find(path, soundExt);
            return f == null ? null : new AudioClip { Name = Path.GetFileNameWithoutExtension(f), SourcePath = f };
        }
        if (type == typeof(Font))
        {
            var f = Find(path, fontExt);
            return f == null ? null : new Font { Name = Path.GetFileNameWithoutExtension(f), SourcePath = f };
        }
        if (loaders.TryGetValue(type.FullName!, out var loader)) return loader(path);
        // Any other class: a settings asset stored as JSON with its field names.
        var json = Find(path, new[] { ".json" });
        if (json == null) return null;
        return JsonSerializer.Deserialize(BoundedRead.Text(json, MaxSettings), type, SettingsJson);
    }

    /// <summary>
    /// Settings asset from data/&lt;path&gt;.json read field by field (<see cref="SettingsReader"/>): class defaults
    /// for missing fields; null and one error line when unreadable.
    /// </summary>
    public static T? LoadSettings<T>(string path, Func<T> create, SettingsReader.Field<T> field) where T : class
    {
        var json = Find(path, new[] { ".json" });
        if (json == null) { Log.Error("settings " + path + " missing; using defaults"); return null; }
        // Read as text first: bytes that are no UTF-8 read as replacement characters, not as an error.
        var faults = new List<SettingsFault>();
        try
        {
            var v = SettingsReader.ReadLenient(BoundedRead.Text(json, MaxSettings), create, field, faults);
            if (faults.Count > 0) Log.Error("settings " + path + " unreadable in part (" + Faults(faults) + "); the values it could read are used, the others keep their defaults");
            return v;
        }
        catch (Exception e)
        {
            ExceptionSink.NoteIfNoDataFault("reading settings " + path, e);
            Log.Error("settings " + path + " unreadable (" + e.Message + "); using defaults");
            return null;
        }
    }

    /// <summary>The first few faults of a lenient read, as one text.</summary>
    public static string Faults(List<SettingsFault> faults) =>
        string.Join("; ", faults.Take(3)) + (faults.Count > 3 ? "; " + (faults.Count - 3) + " more" : "");

    /// <summary>A custom loader for a type (keyed by the type's full name).</summary>
    public static void RegisterLoader(Type type, Func<string, object?> loader) => loaders[type.FullName!] = loader;
}

/// <summary>Reads the pixel size of a PNG or JPEG header without decoding it.</summary>
public static class ImageInfo
{
    /// <summary>The largest side a picture may have (beyond what any graphics card takes as a texture).</summary>
    public const int MaxSide = 1 << 15;

    public static (int W, int H) Size(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            var head = new byte[32];
            int n = fs.Read(head, 0, head.Length);
            if (n >= 24 && head[0] == 0x89 && head[1] == 'P')
            {
                int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19], h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
                // A garbled header says nothing of the size (a negative or absurd one would lay out a sprite of it).
                if (w is > 0 and <= MaxSide && h is > 0 and <= MaxSide) return (w, h);
            }
        }
        catch (IOException) { }
        return (0, 0);
    }
}
