/*
 * Keeps the canvases registered for the current world and flattens their transform trees into
 * lists of graphics in drawing order. Drawing and ray casting share one path: Walk takes the
 * sorted layers, and Visit recurses through each, passing clip, alpha and ray blocking down by
 * value so siblings cannot affect one another. Hook subscribes Collect to the world's render
 * event, and Collect feeds the nodes to the emitter; Raycast reads the same order backwards. The
 * working lists are static and refilled on use, so their contents last only until the next call.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>A graphic in drawing order with what its ancestors impose on it.</summary>
internal struct UINode
{
    public Graphic Graphic;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public RectF Clip;
    /// <summary>
    /// False means no clip at all, not an empty one; Clip is to be read only when this is true.
    /// </summary>
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
    public int SortingOrder;
    /// <summary>
    /// False when a mask on the same object hides its own graphic. Only drawing looks at it, so a
    /// hidden mask graphic can still be hit by a ray.
    /// </summary>
    public bool DrawSelf;
}

/// <summary>
/// The live canvases of the current world: draws them into the render list in sort order (parents before
/// children) and answers the user interface's ray cast in the reverse order (topmost first).
/// </summary>
internal static class UISystem
{
    static readonly List<Canvas> canvases = new();
    static World? hooked;
    /// <summary>
    /// Rises with each registration and breaks ties in Layers: of two canvases with equal sorting
    /// order, the later registered draws on top.
    /// </summary>
    static int registrations;

    internal static void Register(Canvas c)
    {
        // Must come before the Add: on a change of world it empties the list, which would drop the
        // new canvas.
        Hook();
        c.world = World.Current;
        c.registration = registrations++;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    static void Hook()
    {
        var w = World.Current;
        if (hooked == w) return;
        hooked = w;
        canvases.Clear();
        w.CollectRender += Collect;
    }

    internal static void ResetStatics() { canvases.Clear(); hooked = null; }

    static readonly List<Canvas> layers = new();

    /// <summary>Live layer canvases of the current world, in drawing order.</summary>
    static List<Canvas> Layers()
    {
        layers.Clear();
        var w = World.Current;
        foreach (var c in canvases)
            if (c.world == w && c.IsActiveAndEnabled && c.Transform is RectTransform && c.IsLayer) layers.Add(c);
        // List.Sort is not stable, hence the second key. Sorting orders 1, 0, 1 with registrations
        // 4, 5, 6 come out as 5, 4, 6.
        layers.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        // Runs for all layers before Walk reads any ScreenRect, since a nested layer also reads
        // the rectangles of its ancestors.
        foreach (var c in layers) c.UpdateScaling();
        return layers;
    }

    /// <summary>Every graphic of every layer, in drawing order.</summary>
    internal static void Walk(List<UINode> nodes)
    {
        nodes.Clear();
        foreach (var c in Layers())
        {
            // A nested layer inherits the clip and groups of the elements above it.
            var clip = new RectF(); bool clipped = false; float alpha = 1; bool blocks = true;
            // Starts at the parent because Visit applies the canvas's own groups and masks;
            // starting at the canvas would count its alpha twice.
            if (!c.isRootCanvas) Inherit(c.Transform.Parent, ref clip, ref clipped, ref alpha, ref blocks);
            Visit(c.Transform, c, nodes, clip, clipped, alpha, blocks, c.sortingOrder);
        }
    }

    static readonly List<Transform> inheritChain = new();

    static void Inherit(Transform? t, ref RectF clip, ref bool clipped, ref float alpha, ref bool blocks)
    {
        var chain = inheritChain;
        chain.Clear();
        for (; t != null; t = t.Parent) chain.Add(t);
        bool ignoreAbove = false;
        // Goes from the nearest ancestor outwards and stops after an object whose group ignores
        // its parents: 0.5 with that flag below a 0.2 gives 0.5, not 0.1.
        for (int i = 0; i < chain.Count && !ignoreAbove; i++)
            foreach (var comp in chain[i].SceneObject.components)
                if (comp is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g.alpha; blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) { ignoreAbove = true; break; }
                }
        // Covers the whole chain again, as ignoring parent groups does not lift the clips above.
        for (int i = chain.Count - 1; i >= 0; i--)
            if (chain[i] is RectTransform rt && HasClipper(chain[i].SceneObject))
            {
                var r = rt.ScreenRect;
                clip = clipped ? clip.Intersect(r) : r; clipped = true;
            }
    }

    static bool HasClipper(SceneObject o)
    {
        foreach (var comp in o.components)
            if ((comp is Mask m && m.IsActiveAndEnabled) || (comp is RectMask2D r && r.IsActiveAndEnabled)) return true;
        return false;
    }

    static void Visit(Transform t, Canvas layer, List<UINode> nodes, RectF clip, bool clipped, float alpha, bool blocks, int order)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        bool maskHidesSelf = false, clipsChildren = false;
        // A pass of its own before any node is added, so a group or mask counts even when it is
        // listed after the graphic.
        foreach (var comp in so.components)
        {
            switch (comp)
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clipsChildren = true; if (!m.showMaskGraphic) maskHidesSelf = true;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    clipsChildren = true;
                    break;
            }
        }
        foreach (var comp in so.components)
            if (comp is Graphic g && g.IsActiveAndEnabled)
                nodes.Add(new UINode { Graphic = g, Clip = clip, Clipped = clipped, Alpha = alpha, BlocksRaycasts = blocks, SortingOrder = order, DrawSelf = !maskHidesSelf });
        // Done after the object's own nodes are added: a mask clips its children, not the graphics
        // beside it.
        if (clipsChildren && t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Nested layers draw on their own, in sort order.
            var nested = child.SceneObject.GetComponent<Canvas>();
            // A nested canvas without overrideSorting falls through and is drawn as part of this
            // layer, with this layer's sorting order.
            if (nested != null && nested.IsActiveAndEnabled && nested.overrideSorting && nested != layer) continue;
            Visit(child, layer, nodes, clip, clipped, alpha, blocks, order);
        }
    }

    /// <summary>
    /// Kept apart from castNodes so that a ray cast made while Collect is looping cannot clear the
    /// list under it.
    /// </summary>
    static readonly List<UINode> renderNodes = new();
    static readonly UIEmitter emitter = new();

    static void Collect(RenderList list)
    {
        // After a change of world this holds until a canvas registers there, and nothing is drawn
        // before that.
        if (hooked != World.Current) return;
        Walk(renderNodes);
        emitter.Begin(list);
        foreach (var n in renderNodes)
        {
            if (!n.DrawSelf) continue;
            emitter.SetNode(n);
            try { n.Graphic.Populate(emitter); } catch (Exception e) { ExceptionSink.Report("UI draw", n.Graphic, e); }
        }
        emitter.End();
    }

    static readonly List<UINode> castNodes = new();

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    internal static void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        Walk(castNodes);
        for (int i = castNodes.Count - 1; i >= 0; i--)
        {
            var n = castNodes[i];
            var g = n.Graphic;
            if (!g.raycastTarget || !n.BlocksRaycasts) continue;
            if (n.Clipped && !n.Clip.Contains(screen)) continue;
            if (!g.Raycast(screen)) continue;
            // Results are appended without clearing the caller's list, so index goes on from its
            // count. Depth is the place in drawing order over all layers: the last of 5 nodes, hit
            // first into an empty list, gets index 0 and depth 4.
            results.Add(new RaycastResult
            {
                gameObject = g.SceneObject, graphic = g, index = results.Count, depth = i,
                sortingOrder = n.SortingOrder, screenPosition = screen,
            });
        }
    }
}
