using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// One shared one-element material array per material, so recolouring a renderer (a capture, an effect)
/// swaps a reference instead of copying the renderer's material array.
/// </summary>
public static class ZelMatArrays
{
    static readonly Dictionary<Material, Material[]> cache = new(ReferenceEqualityComparer.Instance);

    public static Material[] Of(Material? m)
    {
        if (m == null) return Array.Empty<Material>();
        if (!cache.TryGetValue(m, out var a))
        {
            a = new[] { m };
            cache[m] = a;
        }
        return a;
    }

    /// <summary>Gives r the material m (shared, not copied).</summary>
    public static void Apply(Renderer r, Material? m)
    {
        if (r.sharedMaterial != m) r.sharedMaterials = Of(m);
    }
}
