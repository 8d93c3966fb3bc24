/*
 * Tests a carousel whose cells are placed by one running value, curValue. With n cells, one step
 * is 1 / n of that value, and a cell's offset from the centre times the list's width gives its
 * position. Arrows, drags and clicks set a new value at once, and a short tween then moves the
 * cells there. Index changes with the value, while the selection in TempList is checked after the
 * tween has run, so tests step the host before reading it.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using UIItem = brio.UIItem;

namespace Zelmark.Tests.Views;

public class ScrollListTests
{
    static ScrollList Make(int n, int index, bool loop = true)
    {
        var root = ViewFixtures.Root();
        var go = SceneObject.CreateUI("Carousel", root.Transform);
        go.SetActive(false);
        var list = ViewFixtures.Grid<UIItem>(go.Transform);
        // The width sets the scale of a drag: over 1000 units, moving by 100 changes the value by
        // 0.1.
        list.rectTransform.SizeDelta = new Vector2(1000, 200);
        var sl = go.AddComponent<ScrollList>();
        sl.enableLoop = loop;
        go.SetActive(true);
        sl.Init(ViewFixtures.Range(n), index, null);
        return sl;
    }

    static IUIItem Cell(ScrollList s, int i) => s.TempList!.listItem![i];

    [Fact]
    public void Centred_cell_is_largest_and_in_front()
    {
        using var env = new TestEnv();
        var s = Make(5, 2);
        Assert.Equal(0.5f, s.curValue);
        // Five cells give steps of 0.2, so cell 1 lies at -0.2 × 1000 = -200 from the centre.
        Assert.Equal(new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f }, s.TempList!.listItem!.Select(c => c.CenterOffSet));
        Assert.Equal(Vector3.Zero, Cell(s, 2).Transform.LocalPosition);
        Assert.Equal(Vector3.One, Cell(s, 2).Transform.LocalScale);
        Assert.True(Cell(s, 1).Transform.LocalScale.X < 1);
        Assert.Equal(-200f, Cell(s, 1).Transform.LocalPosition.X, 3);
        // The centred cell has to be the last child, because later siblings are drawn over earlier
        // ones.
        Assert.Same(Cell(s, 2).Transform, s.TempList.Transform.GetChild(s.TempList.Transform.ChildCount - 1));
        Assert.Equal(2, s.TempList.CurIndex);
        Assert.Equal(new Vector2(100, 100), ((RectTransform)Cell(s, 0).Transform).SizeDelta);
    }

    [Fact]
    public void Right_arrow_on_the_last_cell_wraps_the_short_way_and_ignores_a_second_press()
    {
        using var env = new TestEnv();
        var s = Make(5, 4);
        float v = s.curValue;
        s.OnBtnRightClick();
        // A step to the right lowers the value by 0.2. Cell 0 is centred at 0.9, which is the same
        // place as -0.1 on the loop, so going from 0.1 to -0.1 reaches it in one step.
        Assert.Equal(v - 0.2f, s.curValue, 4); // one step, not four
        s.OnBtnRightClick(); // the tween runs: ignored
        Assert.Equal(v - 0.2f, s.curValue, 4);
        Assert.Equal(0, s.Index);
        env.Host.Step(6); // 0.08 s
        Assert.False(s.enableLerpTween);
        Assert.Equal(0, s.TempList!.CurIndex);
        Assert.Equal(0f, Cell(s, 0).Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Drag_moves_the_value_and_release_snaps_and_selects()
    {
        using var env = new TestEnv();
        var s = Make(5, 2);
        s.OnBeginDrag(new PointerEventData(null));
        // Dragging right raises the value and so leads toward lower entries: 0.5 + 100 / 1000 =
        // 0.6.
        s.OnDrag(new PointerEventData(null) { delta = new Vector2(100, 0) });
        Assert.True(s.isScroll);
        Assert.Equal(0.6f, s.curValue, 4);
        s.OnDrag(new PointerEventData(null) { delta = new Vector2(60, 0) });
        s.OnEndDrag(new PointerEventData(null));
        Assert.Equal(1, s.Index); // 0.66 is nearest to cell 1's centre value 0.7
        Assert.Equal(0.7f, s.curValue, 4);
        env.Host.Step(5);
        Assert.False(s.enableLerpTween);
        Assert.Equal(1, s.TempList!.CurIndex);
        Assert.Equal(0f, Cell(s, 1).Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Without_loop_tween_targets_stay_in_range()
    {
        using var env = new TestEnv();
        var s = Make(4, 0, loop: false);
        // Four cells give steps of 0.25, with cell 0 at 1 and cell 3 at 0.25; those two values are
        // the limits.
        Assert.Equal(new Vector2(0.25f, 1), s.clampSize);
        s.OnBtnLeftClick(); // nothing below the first cell
        Assert.False(s.enableLerpTween);
        // Three presses reach the last cell; the other three must not push the value below 0.25.
        for (int i = 0; i < 6; i++)
        {
            s.OnBtnRightClick();
            Assert.InRange(s.curValue, 0.25f, 1f);
            env.Host.Step(6);
        }
        s.OnDrag(new PointerEventData(null) { delta = new Vector2(900, 0) });
        Assert.True(s.curValue > 1); // a drag is not clamped
        // Release brings the value back into range, since the snap target is limited even though
        // the drag was not.
        s.OnEndDrag(new PointerEventData(null));
        Assert.InRange(s.curValue, 0.25f, 1f);
    }

    [Fact]
    public void Click_on_a_cell_brings_it_to_the_centre()
    {
        using var env = new TestEnv();
        var s = Make(5, 2);
        ((UIItem)Cell(s, 4)).OnPointerClick(new PointerEventData(null));
        // The click starts the tween, so the selection and position are checked after enough
        // frames for it to finish.
        env.Host.Step(6);
        Assert.Equal(4, s.TempList!.CurIndex);
        Assert.Equal(0f, Cell(s, 4).Transform.LocalPosition.X, 2);
    }
}
