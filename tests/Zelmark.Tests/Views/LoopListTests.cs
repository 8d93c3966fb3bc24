/*
 * Tests a scroll list that covers long data with one page plus one spare line of cells, moving
 * cells to other entries as the content scrolls. Make builds the list; tests then feed it through
 * Init and drive it with SetScrollIndex, MoveOff, wheel input or drag events. Results are read
 * from the content's anchored position, Index and the cells of TempList. RecCell.Events is a
 * static log, so Make clears it, and a test that checks it clears it again after Init.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

public class LoopListTests
{
    /// <summary>A vertical loop list whose view is 4.5 cells of 100 × 50 high.</summary>
    internal static LoopList Make(int columns = 1, float viewHeight = 225, GridLayoutGroup.Corner corner = GridLayoutGroup.Corner.UpperLeft)
    {
        RecCell.Events.Clear();
        var root = ViewFixtures.Root();
        var go = SceneObject.CreateUI("Loop", root.Transform);
        ViewFixtures.Rect(go).SizeDelta = new Vector2(100 * columns, viewHeight);
        // The object stays inactive until the scroll rect, its content and the loop list are wired
        // together, so nothing comes alive on a half-built hierarchy.
        go.SetActive(false);
        var list = ViewFixtures.Grid<RecCell>(go.Transform, columns);
        list.grid!.startCorner = corner;
        var sr = go.AddComponent<ScrollRect>();
        sr.vertical = true;
        sr.horizontal = false;
        sr.content = list.rectTransform;
        var loop = go.AddComponent<LoopList>();
        loop.SerializeFieldInfo();
        go.SetActive(true);
        return loop;
    }

    /// <summary>
    /// Cells without an entry are inactive and drop out here. Sorting makes the result independent
    /// of the order in which cells were recycled.
    /// </summary>
    static int[] Shown(LoopList loop) => loop.TempList!.listItem!.Where(c => c.SceneObject.ActiveSelf)
        .OrderBy(c => c.Index).Select(c => c.Index).ToArray();

    [Fact]
    public void One_page_plus_one_line_of_cells_covers_a_long_list()
    {
        using var env = new TestEnv();
        var loop = Make();
        loop.Init(ViewFixtures.Range(20), -1, null);
        // The view holds 225 / 50 = 4.5 lines, rounded up to 5. One spare line makes 6 cells, and
        // maxIndex is 20 - 5 = 15.
        Assert.Equal((1, 5), (loop.XColumn, loop.YRow));
        Assert.Equal(6, loop.TempList!.listItem!.Count);
        Assert.Equal(15, loop.maxIndex);
        Assert.Equal(new Vector2(100, 1000), loop.TempList.Size);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Shown(loop));

        loop.SetScrollIndex(19, 0);
        Assert.Equal(new Vector2(0, 1000 - 225 - 0.1f), loop.sRect!.content!.AnchoredPosition);
        Assert.Equal(14, loop.Index);
        Assert.Equal(new[] { 14, 15, 16, 17, 18, 19 }, Shown(loop));
        foreach (var c in loop.TempList.listItem!)
            Assert.Equal(new Vector2(50, -25 - 50 * c.Index), ((RectTransform)c.Transform).AnchoredPosition);
        Assert.Equal(6, loop.TempList.listItem!.Count);
    }

    [Fact]
    public void Scrolling_one_line_moves_and_refreshes_only_the_top_cell()
    {
        using var env = new TestEnv();
        var loop = Make();
        loop.Init(ViewFixtures.Range(20), -1, null);
        var top = loop.TempList!.GetItemByIndex(0)!;
        RecCell.Events.Clear();
        loop.MoveOff(new Vector2(0, 30)); // inside line 0: nothing moves
        Assert.Empty(RecCell.Events);
        loop.MoveOff(new Vector2(0, 30));
        Assert.Equal(new[] { "update 6" }, RecCell.Events);
        Assert.Same(top, loop.TempList.GetItemByIndex(6));
        Assert.Equal(new Vector2(50, -325), ((RectTransform)top.Transform).AnchoredPosition);
        Assert.Equal(6, top.param);
        loop.MoveOff(new Vector2(0, -60));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Shown(loop));
    }

    [Fact]
    public void Shrinking_returns_to_the_start_and_empty_lists_survive()
    {
        using var env = new TestEnv();
        var loop = Make();
        loop.Init(ViewFixtures.Range(20), 12, null);
        Assert.True(loop.Index > 0);
        // Three entries fit in the view, so offset and index go back to the start. The pool keeps
        // its 6 cells, three of them inactive, rather than shrinking.
        loop.Init(ViewFixtures.Range(3), -1, null);
        Assert.Equal(0, loop.Index);
        Assert.Equal(Vector2.Zero, loop.sRect!.content!.AnchoredPosition);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(loop));
        Assert.Equal(6, loop.TempList!.listItem!.Count);

        // With no entries, an out-of-range target and a large move must pass without a logged
        // error, and the next Init must work from the state they leave.
        loop.Init(new List<int>(), -1, null);
        loop.SetScrollIndex(50, 0);
        loop.MoveOff(new Vector2(0, 500));
        loop.Init(ViewFixtures.Range(40), 1000, null); // beyond the data: the end
        // maxIndex is 40 - 5 = 35, so the last window starts at 34 and its six cells end at entry
        // 39.
        Assert.Equal(loop.maxIndex - 1, loop.Index);
        Assert.Equal(new[] { 34, 35, 36, 37, 38, 39 }, Shown(loop));
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void Timed_scroll_eases_out_and_ends_on_the_target()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var loop = Make();
        loop.Init(ViewFixtures.Range(20), -1, null);
        loop.SetScrollIndex(2, 1f);
        var target = loop.end;
        Assert.Equal(new Vector2(0, 99.9f), target);
        var seen = new List<float>();
        // Twelve frames of 0.1 s outlast the 1 s scroll, so the last samples also show that the
        // content stays on the target. The factor 0.19 checked below is 1 - 0.9².
        for (int i = 0; i < 12; i++)
        {
            env.Host.Step();
            seen.Add(loop.sRect!.content!.AnchoredPosition.Y);
        }
        // ease-out quad: t = 0.1 after the first frame of 0.1 s
        Assert.Equal(99.9f * 0.19f, seen[0], 2);
        Assert.Equal(99.9f, seen[^1]);
        // toIndex holds -1 again once the scroll is over.
        Assert.Equal(-1, loop.toIndex);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    /// <summary>
    /// Where a target line lands depends on the current page: a line past it is brought to the
    /// bottom of the view, while a line already on it goes to the top. The second call therefore
    /// relies on the position left by the first.
    /// </summary>
    [Fact]
    public void Target_beyond_the_page_ends_the_view()
    {
        using var env = new TestEnv();
        var loop = Make();
        loop.Init(ViewFixtures.Range(20), -1, null);
        loop.SetScrollIndex(8, 0);
        // line 8 is past the page of lines 0..4: it is brought to the bottom of the view
        Assert.Equal(8 * 50 - 0.1f - (225 - 50), loop.sRect!.content!.AnchoredPosition.Y, 3);
        loop.SetScrollIndex(6, 0); // the view now shows lines 4 to 8: the line starts the view
        Assert.Equal(6 * 50 - 0.1f, loop.sRect.content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Cells_of_a_short_last_line_keep_their_index()
    {
        using var env = new TestEnv();
        var loop = Make(columns: 3, viewHeight: 100);
        loop.Init(ViewFixtures.Range(10), -1, null);
        // Two lines fit in the view, and one spare line makes 3 × 3 = 9 cells. Ten entries take 4
        // lines, so maxIndex is 4 - 2 = 2: it counts lines, not entries.
        Assert.Equal((3, 2), (loop.XColumn, loop.YRow));
        Assert.Equal(9, loop.TempList!.listItem!.Count);
        Assert.Equal(2, loop.maxIndex);
        loop.SetScrollIndex(9, 0);
        Assert.Equal(1, loop.Index);
        // the window's last line holds entry 9 only; its two other cells keep entries 1 and 2
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, loop.TempList.listItem!.Select(c => c.Index).OrderBy(i => i));
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void Arrows_show_where_more_content_lies()
    {
        using var env = new TestEnv();
        var loop = Make();
        var left = SceneObject.CreateUI("left", loop.Transform);
        var right = SceneObject.CreateUI("right", loop.Transform);
        loop.goArrowLeft = left;
        loop.goArrowRight = right;
        loop.Init(ViewFixtures.Range(20), -1, null);
        // A zero move keeps the content at the start, where there is nothing before the view and
        // more after it.
        loop.MoveOff(Vector2.Zero);
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        loop.SetScrollIndex(19, 0);
        Assert.Equal((true, false), (left.ActiveSelf, right.ActiveSelf));
        Assert.True(loop.IsEnd);
    }

    [Fact]
    public void Wheel_notches_coast_and_stop_at_the_ends()
    {
        using var env = new TestEnv();
        var root = ViewFixtures.Root();
        root.AddComponent<Canvas>();
        // The canvas root is switched off while the loop list is moved under it and given its
        // image, then switched on with everything in place.
        root.SetActive(false);
        var loop = Make();
        loop.Transform.SetParent(root.Transform, false);
        loop.SceneObject.AddComponent<Image>(); // something for the pointer to be over
        root.SetActive(true);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        loop.Init(ViewFixtures.Range(200), -1, null);
        var centre = ((RectTransform)loop.Transform).ScreenRect.Center;
        env.Host.PointerMove(centre.X, centre.Y);
        env.Host.Scroll(-1); // one notch down
        env.Host.Step();
        var offsets = new List<float>();
        for (int i = 0; i < 240; i++) { env.Host.Step(); offsets.Add(loop.sRect!.content!.AnchoredPosition.Y); }
        Assert.True(offsets[0] > 0 && offsets[^1] > offsets[0], "coasts forward");
        Assert.Equal(offsets[^1], offsets[^2]); // and comes to rest
        // Compares an early frame with one near the end of the run: the step per frame must have
        // shrunk.
        Assert.True(offsets[1] - offsets[0] > offsets[^10] - offsets[^11], "slowing down");

        // This scroll goes the opposite way and far beyond the start, so it checks that the
        // content settles back at 0, within rounding to one decimal.
        env.Host.Scroll(40); // far up past the start
        env.Host.Step(240);
        Assert.Equal(0f, loop.sRect!.content!.AnchoredPosition.Y, 1);
        Assert.Equal(0, loop.Index);
        Assert.Equal(6, loop.TempList!.listItem!.Count);
    }

    [Fact]
    public void Drag_call_hears_begin_and_end()
    {
        using var env = new TestEnv();
        var loop = Make();
        var heard = new List<bool>();
        // The callback gets true when the drag begins and false when it ends, and this works
        // before Init has supplied data.
        loop.dragCall = heard.Add;
        loop.OnBeginDrag(new PointerEventData(null));
        Assert.True(loop.IsDraging);
        loop.OnEndDrag(new PointerEventData(null));
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Missing_parts_are_logged()
    {
        using var env = new TestEnv();
        var go = SceneObject.CreateUI("Broken", ViewFixtures.Root().Transform);
        // This object has neither a scroll rect nor a cell list, so both calls must log and
        // return; an exception would fail the test.
        var loop = go.AddComponent<LoopList>();
        loop.Init(10, 0, null);
        loop.CreateList(10, 0);
        Assert.True(env.Log.Contains("mTempList == null || sRect == null"));
    }
}
