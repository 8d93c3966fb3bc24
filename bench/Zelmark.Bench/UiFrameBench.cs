/*
 * Setup builds the widget tree once and steps the host three frames, so neither benchmark includes
 * construction. Frame then advances that scene, while HitTest queries it without stepping. Each
 * returns a count taken from its result, so the measured work has a consumer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// A screen's worth of widgets (a grid of 120 cells with a picture, a label and a button each, inside a
/// masked scroll view): one headless frame (event system, layout, drawing list) and one UI hit test.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    HeadlessHost host = null!;
    /// <summary>
    /// Reused across HitTest calls, so the benchmark itself creates no list per call.
    /// </summary>
    readonly List<RaycastResult> hits = new();
    PointerEventData pointer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("ES").AddComponent<EventSystem>();
        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        var view = SceneObject.CreateUI("view", canvas.Transform);
        var vrt = (RectTransform)view.Transform; vrt.SizeDelta = new Vector2(1000, 1600);
        view.AddComponent<Image>(); view.AddComponent<RectMask2D>();
        var content = (RectTransform)SceneObject.CreateUI("content", vrt).Transform;
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's top edge, so zero here means the view's full width, while
        // 4000 is the height itself.
        content.SizeDelta = new Vector2(0, 4000);
        var scroll = view.AddComponent<ScrollRect>(); scroll.content = content;
        for (int i = 0; i < 120; i++)
        {
            var cell = SceneObject.CreateUI("cell" + i, content);
            var rt = (RectTransform)cell.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            // Remainder picks the column, integer division the row: i = 5 gives column 1, row 1,
            // at (360, -320). Steps of 240 and 220 leave gaps of 20.
            rt.AnchoredPosition = new Vector2(120 + i % 4 * 240, -100 - i / 4 * 220); rt.SizeDelta = new Vector2(220, 200);
            cell.AddComponent<Image>(); cell.AddComponent<Button>();
            var label = SceneObject.CreateUI("label", rt);
            ((RectTransform)label.Transform).StretchToParent();
            label.AddComponent<Text>().text = "Level " + (i + 1);
        }
        // Built after the EventSystem exists, at the same point the host's pointer moves to.
        pointer = new PointerEventData(EventSystem.current) { position = new Vector2(270, 480) };
        host.PointerMove(270, 480);
        host.Step(3);
    }

    [Benchmark] public int Frame() { host.Step(); return host.LastFrame.UI.Count; }

    [Benchmark]
    public int HitTest()
    {
        EventSystem.current!.RaycastAll(pointer, hits);
        return hits.Count;
    }
}
