using Zelmark.Engine;

namespace brio;

/// <summary>
/// Asset bundles from the streaming-assets folder: the master bundle "StreamingAssets" holds the manifest of
/// dependencies; a bundle opens after the bundles it needs. Bundle paths are lower case.
/// </summary>
public class XAssets : Behaviour
{
    static XAssets? _Inst;


    /// <summary>The shader bundle is part of the build itself and is never opened from here.</summary>
    const string ShaderBundle = "scenes/shader";

    public Dictionary<string, AssetBundle> abDic = new();
    public AssetBundleManifest? manifest;

    public static XAssets Inst
    {
        get
        {
            if (!_Inst)
            {
                var go = new SceneObject(nameof(XAssets));
                SceneObject.DontDestroyOnLoad(go);
                _Inst = go.AddComponent<XAssets>();
            }
            return _Inst!;
        }
    }

    internal static void ResetStatics() => _Inst = null;

    public string dirPath => AssetBundle.StreamingAssetsPath;

    /// <summary>Reads the manifest out of the master bundle and closes that bundle again.</summary>
    public void Init()
    {
        var master = AssetBundle.LoadFromFile(Path.Combine(dirPath, "StreamingAssets"));
        if (master == null) return;
        manifest = master.LoadAsset<AssetBundleManifest>(nameof(AssetBundleManifest));
        if (manifest == null) Log.Warning("asset bundle manifest missing in " + master.FilePath);
        master.Unload(false);
    }

    /// <summary>Opens the bundle and, first, the bundles it depends on; each bundle is opened once.</summary>
    public void LoadAB(string url)
    {
        url = url.ToLowerInvariant();
        if (abDic.ContainsKey(url)) return;
        if (manifest != null)
            foreach (var dep in manifest.GetAllDependencies(url))
            {
                if (dep == ShaderBundle || abDic.ContainsKey(dep)) continue;
                Open(dep);
            }
        Open(url);
    }

    void Open(string path)
    {
        // Bundle paths are ours, not the player's; still, keep them inside the folder.
        var full = Path.GetFullPath(Path.Combine(dirPath, path));
        if (!full.StartsWith(Path.GetFullPath(dirPath) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning("asset bundle path outside the folder: " + path);
            return;
        }
        var ab = AssetBundle.LoadFromFile(full);
        if (ab != null) abDic[path] = ab;
    }

    /// <summary>An asset from a bundle, opening the bundle (with its dependencies) when needed.</summary>
    public T? LoadAsset<T>(string url, string assetName) where T : class
    {
        LoadAB(url);
        return abDic.TryGetValue(url.ToLowerInvariant(), out var ab) ? ab.LoadAsset<T>(assetName) : null;
    }

    /// <summary>Closes a bundle (not its dependencies, which other bundles may share).</summary>
    public void UnloadAB(string url, bool unloadAllLoadedObjects = false)
    {
        url = url.ToLowerInvariant();
        if (!abDic.Remove(url, out var ab)) return;
        ab.Unload(unloadAllLoadedObjects);
    }
}
