/*
 * Shared building blocks for view tests: a canvas root, a grid list with a template cell, and a
 * cell that records what happens to it. A test usually makes a Root, passes its transform to Grid
 * and reads the counters or events of the cells.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

/// <summary>A cell that records its refreshes and selections.</summary>
public class RecCell : IUIItem
{
    /// <summary>
    /// Static and not cleared here, so a test that reads it must empty it first. The counters below
    /// belong to each cell.
    /// </summary>
    public static readonly List<string> Events = new();
    public int Refreshes, Selections;
    public override void OnUpdate() { Refreshes++; Events.Add("update " + Index); }
    public override void OnSelectItem() { Selections++; Events.Add("select " + Index); }
}

/// <summary>Small scene pieces the view tests share.</summary>
public static class ViewFixtures
{
    public static SceneObject Root(float w = 1080, float h = 1920)
    {
        var root = SceneObject.CreateUI("Canvas");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(w, h);
        return root;
    }

    public static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;

    /// <summary>A grid list with one template cell of type T under parent.</summary>
    public static MList Grid<T>(Transform parent, int columns = 1, Vector2? cell = null, Vector2? spacing = null, Action<SceneObject>? build = null) where T : IUIItem, new()
    {
        var go = SceneObject.CreateUI("List", parent);
        var rt = Rect(go);
        // Anchors and pivot all sit at the parent's top left corner, since y runs upwards from 0
        // to 1.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        var g = go.AddComponent<GridLayoutGroup>();
        g.cellSize = cell ?? new Vector2(100, 50);
        g.spacing = spacing ?? Vector2.Zero;
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = columns;
        var list = go.AddComponent<MList>();
        var tpl = SceneObject.CreateUI("cell", go.Transform);
        // Runs before T is added, so children made by build are there when the cell component
        // arrives.
        build?.Invoke(tpl);
        tpl.AddComponent<T>();
        return list;
    }

    /// <summary>
    /// Range(3) gives 0, 1, 2 and Range(0) an empty list; a negative n throws.
    /// </summary>
    public static List<int> Range(int n) => Enumerable.Range(0, n).ToList();
}
