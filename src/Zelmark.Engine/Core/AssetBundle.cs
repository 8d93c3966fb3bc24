using System.IO.Compression;
using System.Text.Json;

namespace Zelmark.Engine;

/// <summary>
/// A bundle of assets under the streaming-assets folder: a folder, or a zip file (the bundle path itself or
/// with ".zip"). Assets are found by name with or without extension, case-insensitively.
/// </summary>
public sealed class AssetBundle
{
    public static string StreamingAssetsPath => Path.Combine(AppPaths.DataRoot, "StreamingAssets");

    readonly string? folder;
    ZipArchive? zip;
    readonly Dictionary<string, string> entries = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public string name { get; }
    public string FilePath { get; }
    public bool IsUnloaded { get; private set; }

    AssetBundle(string name, string path, string? folder, ZipArchive? zip)
    {
        this.name = name;
        FilePath = path;
        this.folder = folder;
        this.zip = zip;
        IEnumerable<string> all = folder != null
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            : zip!.Entries.Where(e => e.Name.Length > 0).Select(e => e.FullName);
        foreach (var rel in all)
        {
            entries.TryAdd(rel, rel);
            var dot = rel.LastIndexOf('.');
            if (dot > rel.LastIndexOf('/')) entries.TryAdd(rel[..dot], rel);
        }
    }

    /// <summary>Opens the bundle at path (a folder or zip); null with a warning when there is none or it is unreadable.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            var name = Path.GetFileName(path.TrimEnd('/', '\\'));
            if (Directory.Exists(path)) return new AssetBundle(name, path, path, null);
            foreach (var f in new[] { path, path + ".zip" })
                if (File.Exists(f)) return new AssetBundle(name, f, null, ZipFile.OpenRead(f));
            Log.Warning("asset bundle missing: " + path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("asset bundle unreadable: " + path + " (" + e.Message + ")");
        }
        return null;
    }

    public string[] GetAllAssetNames() => entries.Values.Distinct().ToArray();

    public bool Contains(string assetName) => entries.ContainsKey(assetName);

    /// <summary>The asset of that name and type, or null (missing, unreadable, other type, unloaded bundle).</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public object? LoadAsset(string assetName, Type type)
    {
        if (IsUnloaded || !entries.TryGetValue(assetName, out var rel)) return null;
        var key = type.FullName + "|" + rel;
        if (loaded.TryGetValue(key, out var cached)) return cached;
        object? r;
        try { r = Read(rel, type); }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or NotSupportedException)
        {
            Log.Warning("asset " + assetName + " in bundle " + name + " unreadable: " + e.Message);
            r = null;
        }
        if (r != null) loaded[key] = r;
        return r;
    }

    object? Read(string rel, Type type)
    {
        var baseName = Path.GetFileNameWithoutExtension(rel);
        if (type == typeof(TextAsset) || type == typeof(object))
            return new TextAsset(Bytes(rel)) { Name = baseName };
        if (type == typeof(AssetBundleManifest))
            return AssetBundleManifest.Parse(System.Text.Encoding.UTF8.GetString(Bytes(rel)));
        if (type == typeof(Texture2D) || type == typeof(Sprite))
        {
            var file = FileOf(rel);
            var tex = new Texture2D { Name = baseName, SourcePath = file };
            (tex.Width, tex.Height) = ImageInfo.Size(file);
            return type == typeof(Sprite) ? Sprite.Create(tex) : tex;
        }
        if (type == typeof(AudioClip)) return new AudioClip { Name = baseName, SourcePath = FileOf(rel) };
        if (type == typeof(Font)) return new Font { Name = baseName, SourcePath = FileOf(rel) };
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return null;
        return JsonSerializer.Deserialize(System.Text.Encoding.UTF8.GetString(Bytes(rel)), type, Resources.SettingsJson);
    }

    byte[] Bytes(string rel)
    {
        if (folder != null) return File.ReadAllBytes(Path.Combine(folder, rel));
        using var s = zip!.GetEntry(rel)!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>A file the backend can read: the file itself, or the zip entry copied to the user's cache.</summary>
    string FileOf(string rel)
    {
        if (folder != null) return Path.Combine(folder, rel);
        var root = Path.GetFullPath(Path.Combine(AppPaths.UserData, "cache", "bundles", name));
        var file = Path.GetFullPath(Path.Combine(root, rel));
        // Entry names come from the file: keep them inside the cache folder.
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) throw new InvalidDataException("bad entry name " + rel);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Bytes(rel));
        return file;
    }

    /// <summary>Closes the bundle; with unloadAllLoadedObjects its loaded assets are dropped as well.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        zip?.Dispose();
        zip = null;
        if (unloadAllLoadedObjects) loaded.Clear();
    }
}
