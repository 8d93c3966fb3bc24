using System.Numerics;
using BenchmarkDotNet.Attributes;
using brio;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>A cell whose refresh sets a caption from a table made once (as a screen's would).</summary>
public class BenchCell : IUIItem
{
    public static string[] Captions = Array.Empty<string>();
    public Text? caption;
    public override void OnUpdate()
    {
        if (caption != null && Index >= 0 && Index < Captions.Length) caption.text = Captions[Index];
    }
}

/// <summary>
/// Scrolling a loop list of 10,000 entries once warm: one frame's scroll step (cells recycle every frame at
/// this speed) costs no new cells and 0 bytes. The cell count is printed after the run.
/// </summary>
[MemoryDiagnoser]
public class ViewsLoopListBench
{
    const int Entries = 10_000;
    HeadlessHost host = null!;
    LoopList loop = null!;
    int cellsAfterWarmUp;
    float step = 37; // more than a line per call now and then, so cells move at most calls
    float offset;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BenchCell.Captions = Enumerable.Range(0, Entries).Select(i => "Entry " + i).ToArray();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = SceneObject.CreateUI("Loop", canvas.Transform);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(400, 1000);
        go.SetActive(false);
        var content = SceneObject.CreateUI("content", go.Transform);
        var g = content.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(400, 90);
        g.spacing = new Vector2(0, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 1;
        content.AddComponent<MList>();
        var cell = SceneObject.CreateUI("cell", content.Transform);
        cell.AddComponent<Image>();
        var t = SceneObject.CreateUI("caption", cell.Transform).AddComponent<Text>();
        ((RectTransform)t.Transform).SizeDelta = new Vector2(380, 80);
        cell.AddComponent<BenchCell>().caption = t;
        var sr = go.AddComponent<ScrollRect>();
        sr.content = (RectTransform)content.Transform;
        sr.vertical = true;
        sr.horizontal = false;
        loop = go.AddComponent<LoopList>();
        loop.SerializeFieldInfo();
        go.SetActive(true);
        loop.Init(Entries, 0, null);
        for (int i = 0; i < 2000; i++) Scroll();
        cellsAfterWarmUp = loop.TempList!.listItem!.Count;
    }

    /// <summary>One frame of scrolling: the content moves, the window recycles and refreshes the lines that came in.</summary>
    [Benchmark]
    public int Scroll()
    {
        float end = loop.EndPostion.Y;
        if (offset + step > end || offset + step < 0) step = -step;
        offset += step;
        loop.MoveOff(new Vector2(0, step));
        return loop.Index;
    }

    /// <summary>The same inside a full headless frame (event system, canvas, render list).</summary>
    [Benchmark]
    public int ScrollFrame()
    {
        Scroll();
        host.Step();
        return loop.Index;
    }

    /// <summary>A headless frame without scrolling: what the frame itself costs, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        host.Step();
        return loop.Index;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// loop list cells: " + cellsAfterWarmUp + " after warm-up, " + loop.TempList!.listItem!.Count + " after the run");
    }
}
