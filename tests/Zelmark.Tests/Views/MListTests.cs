/*
 * Tests the plain grid list: how it makes, reuses, places, selects and finds its cells. Tests
 * build a list from ViewFixtures.Grid, whose build callback can add parts to the cell, then call
 * Init with the data and optional refresh, select and size callbacks. RecCell records its
 * refreshes and selections in a static event log that Make clears, so tests can check the exact
 * order of calls. A cell's own click also goes through the list, which keeps the current and last
 * selection.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

public class MListTests
{
    static MList Make(TestEnv env, int columns = 1)
    {
        RecCell.Events.Clear();
        return ViewFixtures.Grid<RecCell>(ViewFixtures.Root().Transform, columns);
    }

    [Fact]
    public void Empty_list_shows_the_tip_and_cells_are_reused()
    {
        using var env = new TestEnv();
        var list = Make(env);
        var tip = SceneObject.CreateUI("tip", list.Transform.Parent);
        // The tip and the list are siblings and take turns: an empty list hides itself and shows
        // the tip, and data reverses both. The tip must not sit under the list, or it would be
        // hidden along with it.
        list.goNullTip = tip;
        list.Init(new List<int>());
        Assert.False(list.SceneObject.ActiveSelf);
        Assert.True(tip.ActiveSelf);

        list.Init(ViewFixtures.Range(5));
        Assert.True(list.SceneObject.ActiveSelf);
        Assert.False(tip.ActiveSelf);
        Assert.Equal(new[] { "item_0", "item_1", "item_2", "item_3", "item_4" }, list.listItem!.Select(c => c.Name));
        var cells = list.listItem!.ToArray();

        // Shrinking switches the surplus cells off without destroying them, so growing back to
        // five finds the same objects in the same order, and the child count stays at five.
        list.Init(ViewFixtures.Range(3));
        Assert.Equal(new[] { true, true, true, false, false }, cells.Select(c => c.SceneObject.ActiveSelf));
        Assert.All(cells, c => Assert.False(c.IsDestroyed));

        list.Init(ViewFixtures.Range(5));
        Assert.Equal(cells, list.listItem!);
        Assert.Equal(5, list.Transform.ChildCount);
        // Reused cells must carry the new data, not what they held before they were hidden.
        Assert.Equal(new object[] { 0, 1, 2, 3, 4 }, cells.Select(c => c.param!));
    }

    [Fact]
    public void Cells_are_placed_on_the_grid()
    {
        using var env = new TestEnv();
        var list = Make(env, 2);
        var g = list.grid!;
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.padding.left = 5;
        g.padding.top = 8;
        list.AutoSize = true;
        list.Init(ViewFixtures.Range(5));
        // Entry 3 is column 1, row 1, so its centre is at 5 + 110 + 50 = 165 across and 8 + 60 +
        // 25 = 93 down. With AutoSize on, the list's own rectangle takes the content size of 215 ×
        // 178.
        var c3 = (RectTransform)list.listItem![3].Transform;
        Assert.Equal(new Vector2(165, -93), c3.AnchoredPosition);
        Assert.Equal(new Vector2(100, 50), c3.SizeDelta);
        Assert.Equal(new Vector2(215, 178), list.Size);
        Assert.Equal(new Vector2(215, 178), list.rectTransform.Rect.Size);
    }

    [Theory]
    // already selected, not forced: no callback, no refresh
    [InlineData(false, false, 0, 0)]
    // already selected, forced: one callback and one refresh of the cell
    [InlineData(false, true, 1, 1)]
    // multiple selection: callback runs but no cell is refreshed
    [InlineData(true, true, 1, 0)]
    public void Selecting_the_selected_entry(bool multiple, bool force, int callbacks, int refreshes)
    {
        using var env = new TestEnv();
        var list = Make(env);
        list.IsMultipleSelect = multiple;
        int calls = 0;
        list.Init(ViewFixtures.Range(4), null, (l, item, p) => calls++, null);
        // This first selection runs the callback and refreshes the cell by itself, so both counts
        // are taken afresh before the call under test.
        list.SetSelect(2, true);
        var cell = (RecCell)list.GetItemByIndex(2)!;
        int before = cell.Refreshes;
        calls = 0;
        // SetSelect returns true even when the entry was already selected and nothing ran.
        Assert.True(list.SetSelect(2, force));
        Assert.Equal(callbacks, calls);
        Assert.Equal(refreshes, cell.Refreshes - before);
        // With multiple selection, mSelected stays null rather than naming one of the cells.
        Assert.Equal(multiple ? null : cell, list.mSelected);
    }

    [Fact]
    public void Selecting_another_entry_refreshes_both_and_tracks_the_last()
    {
        using var env = new TestEnv();
        var list = Make(env);
        list.Init(ViewFixtures.Range(4));
        list.SetSelect(1, false);
        RecCell.Events.Clear();
        list.SetSelect(3, false);
        // The cell losing the selection is refreshed first, then the new one, and the select event
        // comes last.
        Assert.Equal(new[] { "update 1", "update 3", "select 3" }, RecCell.Events);
        Assert.Equal((3, 1), (list.CurIndex, list.mLastIndex));
        Assert.Same(list.GetItemByIndex(1), list.lastItem);
        Assert.True(list.GetItemByIndex(3)!.IsSelected);
        // The neighbours of entry 3 in a list of four: the next wraps round to 0 and the previous
        // is 2.
        Assert.Equal((0, 2), (list.nextIdx, list.lastIdx));
        list.GetItemByIndex(0)!.SetSelect(); // a cell's own click comes through the list
        Assert.Equal(0, list.CurIndex);
    }

    [Fact]
    public void Failing_refresh_is_logged_and_the_others_still_refresh()
    {
        using var env = new TestEnv();
        var list = Make(env);
        var seen = new List<int>();
        list.Init(ViewFixtures.Range(4), (l, item, p) =>
        {
            // Throwing for one entry checks that the list guards each refresh separately: entries
            // 2 and 3 come after the failure and must still be seen.
            if ((int)p! == 1) throw new InvalidOperationException("bad cell");
            seen.Add((int)p);
        });
        Assert.Equal(new[] { 0, 2, 3 }, seen);
        var err = Assert.Single(env.Log.Errors);
        // A logged error is the exception's message, a line break and then the stack trace, which
        // names this test class because the callback was defined here.
        Assert.StartsWith("bad cell\n", err);
        Assert.Contains("MListTests", err); // the stack trace follows

        list.onSelectItem = (l, item, p) => throw new InvalidOperationException("bad select");
        Assert.True(list.SetSelect(2, false));
        Assert.Contains(env.Log.Errors, e => e.StartsWith("bad select\n"));
        // Besides the log, the exceptions themselves are kept in ExceptionSink, in the order they
        // were thrown.
        Assert.Equal(new[] { "bad cell", "bad select" }, ExceptionSink.Take().Select(p => p.First.Message));
    }

    [Fact]
    public void Custom_sizes_stack_in_a_column()
    {
        using var env = new TestEnv();
        var list = Make(env);
        var g = list.grid!;
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(0, 10);
        g.padding.left = 5;
        g.padding.top = 8;
        // A width or height of zero or less falls back to the cell size: (0, 40) becomes (100, 40)
        // and (200, -1) becomes (200, 50).
        list.LuaAddWH(0, 40);
        Assert.Equal(new Vector2(100, 40), list.mLuaWHList[0]);
        list.LuaAddWH(200, -1);
        Assert.Equal(new Vector2(200, 50), list.mLuaWHList[1]);

        list.Init(ViewFixtures.Range(3), null, null, i => new Vector2(300, 100 + i * 100));
        // heights 100, 200, 300 with spacing 10 below a top padding of 8
        Assert.Equal(new Vector2(5, 8 + 600 + 20), list.Size);
        // A rectangle's y is its lower edge, measured down from the top: -(8 + 100) = -108 for
        // entry 0, then -(108 + 10 + 200) = -318 for entry 1.
        Assert.Equal(new RectF(5, -108, 300, 100), list.ItemPosList![0]);
        Assert.Equal(new RectF(5, -318, 300, 200), list.ItemPosList[1]);
        // The cell is placed by its centre: 5 + 300 / 2 = 155 across and -318 + 200 / 2 = -218
        // down.
        Assert.Equal(new Vector2(155, -218), ((RectTransform)list.listItem![1].Transform).AnchoredPosition);
        // offsets down the column fall in entries 0, 1, 2 and past the end
        Assert.Equal(0, list.GetIndex(new Vector2(0, 50), false, false));
        // Entry 1 spans 118 to 318 down the column. The offset is negative here and positive in
        // the calls around it, so the sign must not matter. Past the end, at 700, the result is
        // the entry count, 3, and not -1.
        Assert.Equal(1, list.GetIndex(new Vector2(0, -200), false, false));
        Assert.Equal(2, list.GetIndex(new Vector2(0, 400), false, false));
        Assert.Equal(3, list.GetIndex(new Vector2(0, 700), false, false));
        Assert.Equal(0, list.GetIndex(new Vector2(0, 50), false, true)); // 50 from the far end: the last rectangle, counted from that end
    }

    [Fact]
    public void Copied_cells_keep_the_layout_of_their_parts()
    {
        using var env = new TestEnv();
        RecCell.Events.Clear();
        // The label's anchors and pivot are at the top left, so a copy that lost them would show a
        // different layout even with the same size and position.
        var list = ViewFixtures.Grid<RecCell>(ViewFixtures.Root().Transform, build: cell =>
        {
            var label = (RectTransform)SceneObject.CreateUI("label", cell.Transform).Transform;
            label.AnchorMin = label.AnchorMax = label.Pivot = new Vector2(0, 1);
            label.SizeDelta = new Vector2(80, 20);
            label.AnchoredPosition = new Vector2(10, -5);
        });
        list.Init(ViewFixtures.Range(3));
        foreach (var c in list.listItem!)
        {
            var label = (RectTransform)c.Transform.Find("label")!;
            Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(80, 20), new Vector2(10, -5)),
                (label.AnchorMin, label.Pivot, label.SizeDelta, label.AnchoredPosition));
        }
    }

    /// <summary>
    /// The field is filled by its name: it must match the child object "tfName", so renaming one
    /// without the other breaks the binding.
    /// </summary>
    public class LabelCell : IUIItem
    {
        public Text? tfName;
    }

    [Fact]
    public void Cells_made_while_the_list_is_hidden_are_bound_by_name()
    {
        using var env = new TestEnv();
        var root = ViewFixtures.Root();
        // The root is hidden before the list exists, so the cells are made in an inactive
        // hierarchy and must still be bound once it is shown.
        root.SetActive(false);
        var list = ViewFixtures.Grid<LabelCell>(root.Transform, build: cell => SceneObject.CreateUI("tfName", cell.Transform).AddComponent<Text>());
        list.Init(ViewFixtures.Range(3));
        root.SetActive(true);
        Assert.All(list.listItem!, c => Assert.Same(c.Transform.Find("tfName")!.SceneObject.GetComponent<Text>(), ((LabelCell)c).tfName));
    }

    /// <summary>
    /// Cells are 100 wide with 20 between them, so centres lie 120 apart. A point 60 to the right
    /// is midway between cells 4 and 5, farther than 50 from both, and gives -1.
    /// </summary>
    [Theory]
    // at a cell's centre, near it, between cells beyond the distance, far outside
    [InlineData(0, 0, 50, 4)]
    [InlineData(10, -5, 50, 4)]
    [InlineData(60, 0, 50, -1)]
    [InlineData(900, 900, 5000, 2)] // up and right: the top-right cell
    public void Nearest_cell_to_a_screen_point(float dx, float dy, float dis, int expected)
    {
        using var env = new TestEnv();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var list = ViewFixtures.Grid<RecCell>(canvas.Transform, 3, new Vector2(100, 100), new Vector2(20, 20));
        list.Init(ViewFixtures.Range(9));
        var centre = ((RectTransform)list.listItem![4].Transform).ScreenRect.Center;
        var scale = canvas.GetComponent<Canvas>()!.scaleFactor;
        // The offsets are in canvas units while the cell's centre is in screen pixels, so they are
        // multiplied by the canvas scale before being added.
        Assert.Equal(expected, list.GetIndexByRect(centre + new Vector2(dx, dy) * scale, null, dis));
    }

    [Fact]
    public void List_without_template_makes_no_cells()
    {
        using var env = new TestEnv();
        var go = SceneObject.CreateUI("Bare", ViewFixtures.Root().Transform);
        var list = go.AddComponent<MList>();
        // Init must leave an empty cell list here, not null, and a lookup by position then gives
        // 0.
        list.Init(ViewFixtures.Range(3));
        Assert.Empty(list.listItem!);
        Assert.Equal(0, list.GetIndex(Vector2.One, false, false));
    }
}
