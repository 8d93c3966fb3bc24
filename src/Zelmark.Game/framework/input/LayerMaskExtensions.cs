using Zelmark.Engine;

namespace brio;

public static class LayerMaskExtensions
{
    /// <summary>Whether the object's layer is one of the mask's.</summary>
    public static bool Contains(this int mask, SceneObject go) => (mask & (1 << (go.Layer & 31))) != 0;
}
