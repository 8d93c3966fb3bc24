using System.Text.Json;

namespace Zelmark.Engine;

/// <summary>
/// Which bundles each bundle needs. Stored in the master bundle as "AssetBundleManifest.json":
/// {"bundles": {"ui/hall": ["common/atlas"], ...}} with bundle paths in lower case.
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    readonly Dictionary<string, string[]> deps;

    public AssetBundleManifest(Dictionary<string, string[]> dependencies)
    {
        deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (k, v) in dependencies) deps[k.ToLowerInvariant()] = v.Select(s => s.ToLowerInvariant()).ToArray();
    }

    public string[] GetAllAssetBundles() => deps.Keys.ToArray();

    public string[] GetDirectDependencies(string bundle) =>
        deps.TryGetValue(bundle.ToLowerInvariant(), out var d) ? (string[])d.Clone() : Array.Empty<string>();

    /// <summary>Every bundle needed, directly or not, each once, the deepest first; never the bundle itself.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        bundle = bundle.ToLowerInvariant();
        var order = new List<string>();
        var seen = new HashSet<string> { bundle };
        void Visit(string b)
        {
            if (!deps.TryGetValue(b, out var d)) return;
            foreach (var x in d)
                if (seen.Add(x)) { Visit(x); order.Add(x); }
        }
        Visit(bundle);
        return order.ToArray();
    }

    sealed class Doc { public Dictionary<string, string[]>? bundles { get; set; } }

    /// <summary>Null for text that is not a manifest.</summary>
    public static AssetBundleManifest? Parse(string json)
    {
        try
        {
            var doc = JsonSerializer.Deserialize<Doc>(json, Resources.SettingsJson);
            return doc?.bundles == null ? null : new AssetBundleManifest(doc.bundles) { Name = nameof(AssetBundleManifest) };
        }
        catch (JsonException) { return null; }
    }
}
