using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Colour overrides shared by a set of renderers. The engine has no per-draw properties, so the block
/// keeps one derived material per source material and points the renderers at it: the renderers' own
/// materials are never changed or copied one by one.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<Material, Material> derived = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Renderer, Material> sources = new(ReferenceEqualityComparer.Instance);

    public void SetColor(string key, Color c) => colors[key] = c;
    public Color GetColor(string key) => colors.TryGetValue(key, out var c) ? c : Color.White;

    public void Apply(Renderer r)
    {
        if (!sources.TryGetValue(r, out var src))
        {
            src = r.sharedMaterial ?? MeshRenderer.DefaultMaterial;
            if (IsDerived(src)) return;
            sources[r] = src;
        }
        if (!derived.TryGetValue(src, out var d))
        {
            d = new Material(src) { Name = src.Name + " (Block)" };
            derived[src] = d;
        }
        foreach (var (k, v) in colors) d.SetColor(k, v);
        r.sharedMaterial = d;
    }

    bool IsDerived(Material m) { foreach (var d in derived.Values) if (ReferenceEquals(d, m)) return true; return false; }
}
