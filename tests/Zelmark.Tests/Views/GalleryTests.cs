/*
 * Works through the gallery's widgets one after another: loop list, grid, panel, tabs, flying dot
 * and carousel. Start builds the scene in a given TestEnv and steps it twice, after which Centre
 * can turn a component into a screen point to press or tap. The tests send pointer events to those
 * points, step the host so that they are handled and animations advance, and read the widgets'
 * state and labels.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

/// <summary>The gallery scene on the headless host, driven by pointer input through the event system.</summary>
public class GalleryTests
{
    static WidgetGallery Start(TestEnv env)
    {
        // Registrations are held statically and would carry over from an earlier test, so they are
        // cleared before the scene is built.
        Resources.ClearRegistrations();
        var g = GalleryScene.Build();
        env.Host.Step(2);
        return g;
    }

    /// <summary>
    /// Works only for components on a RectTransform, as the cast throws for others.
    /// </summary>
    static Vector2 Centre(Component c) => ((RectTransform)c.Transform).ScreenRect.Center;

    [Fact]
    public void Dragging_the_loop_list_recycles_cells_and_wheel_scrolls()
    {
        using var env = new TestEnv();
        var g = Start(env);
        var loop = g.loopList!;
        // The number of cells is kept to compare after scrolling: if it stays the same while the
        // index moves on, the cells were reused and not added to.
        int cells = loop.TempList!.listItem!.Count;
        Assert.InRange(cells, 2, 20);
        var r = ((RectTransform)loop.Transform).ScreenRect;
        var from = new Vector2(r.Center.X, r.Y + r.Height * 0.2f);
        env.Host.PointerDown(from.X, from.Y);
        env.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            // The drag starts a fifth of the way up the list and rises 20 pixels a frame, 400 in
            // total, which brings later entries into view.
            env.Host.PointerMove(from.X, from.Y + i * 20);
            env.Host.Step();
        }
        Assert.True(loop.IsDraging);
        env.Host.PointerUp();
        env.Host.Step(60); // coasting
        Assert.False(loop.IsDraging);
        Assert.True(loop.Index > 3, "index " + loop.Index);
        Assert.Equal(cells, loop.TempList.listItem!.Count);
        // The rows on show are the rows of the window's entries.
        foreach (var c in loop.TempList.listItem!)
            Assert.Equal("Entry " + (c.Index + 1).ToString("000"), ((GalleryRow)c).tfInfo!.text);

        int before = loop.Index;
        // The wheel carries no position of its own in this call, so the pointer is placed over the
        // list first.
        env.Host.PointerMove(r.Center.X, r.Center.Y);
        for (int i = 0; i < 5; i++)
        {
            env.Host.Scroll(-3); // wheel down
            env.Host.Step();
        }
        env.Host.Step(30);
        Assert.True(loop.Index > before);
        Assert.Equal(cells, loop.TempList.listItem!.Count);
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void Mouse_hover_press_and_click_on_a_grid_tile()
    {
        using var env = new TestEnv();
        var g = Start(env);
        // Indices start at 0 and labels at 1, so item 4 is the one reported as tile 5.
        var tile = (UITabItem)g.gridList!.GetItemByIndex(4)!;
        var p = Centre(tile);
        env.Host.PointerMove(p.X, p.Y);
        env.Host.Step();
        Assert.Equal(TabState.Hovered, tile.state);
        env.Host.PointerDown(p.X, p.Y);
        env.Host.Step();
        Assert.Equal(TabState.Pressed, tile.state);
        env.Host.PointerUp(p.X, p.Y);
        env.Host.Step();
        // The pointer is still over the tile after the release, so it falls back to Hovered;
        // Normal returns only once the pointer leaves.
        Assert.Equal(TabState.Hovered, tile.state);
        Assert.True(tile.IsSelected);
        Assert.True(tile.Checkmark!.SceneObject.ActiveSelf);
        Assert.Equal("Tile 5 selected", g.tfGrid!.text);
        env.Host.PointerMove(1, 1);
        env.Host.Step();
        Assert.Equal(TabState.Normal, tile.state);
    }

    [Fact]
    public void The_panel_opens_and_closes_through_its_buttons()
    {
        using var env = new TestEnv();
        var g = Start(env);
        var open = Centre(g.btnOpen!);
        env.Host.Tap(open.X, open.Y);
        var panel = UIManager.Get<GalleryPanel>(UINameType.CouponPanel)!;
        Assert.True(panel.Visible);
        Assert.Same(UIManager.Inst!.PanelCanvas, panel.Transform.Parent);
        env.Host.Step();
        var tg = Centre(panel.tgSound!);
        env.Host.Tap(tg.X, tg.Y);
        Assert.Equal("Sound off", panel.tfToggle!.text);
        Assert.InRange(panel.sliderBox!.sliders[0].value, 0.01f, 0.99f);
        var close = Centre(panel.Close_btn!);
        env.Host.Tap(close.X, close.Y);
        Assert.False(panel.Visible);
        // Closing the panel must also close the view nested in it, exactly once.
        Assert.Equal(1, panel.tip!.closed); // the nested view closed with it
        env.Host.Tap(open.X, open.Y);
        Assert.True(panel.Visible);
        // The same panel object is shown a second time, so its counter goes on to 2 instead of
        // starting over.
        Assert.Equal(2, panel.shown);
        // This button is a second way to close the panel, tried after the close button.
        var byName = Centre(panel.btnAgain!);
        env.Host.Tap(byName.X, byName.Y);
        Assert.False(panel.Visible);
    }

    [Fact]
    public void Tabs_outline_their_card()
    {
        using var env = new TestEnv();
        var g = Start(env);
        bool Lit(Image? card) => card!.GetComponent<Outline>()!.Enabled;
        Assert.True(Lit(g.loopCard));
        var tab = Centre(g.tabList!.GetItemByIndex(2)!);
        env.Host.Tap(tab.X, tab.Y);
        // Comparing the four outlines together shows that the new card lights up and that the
        // first one, lit at the start, goes dark.
        Assert.Equal((false, false, true, false), (Lit(g.loopCard), Lit(g.gridCard), Lit(g.carouselCard), Lit(g.panelCard)));
        Assert.True(((UITabItem)g.tabList.GetItemByIndex(2)!).Checkmark!.SceneObject.ActiveSelf);
        Assert.False(((UITabItem)g.tabList.GetItemByIndex(0)!).Checkmark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fly_button_glides_the_dot_to_the_status_bar()
    {
        using var env = new TestEnv();
        var g = Start(env);
        var fly = Centre(g.btnFly!);
        env.Host.Tap(fly.X, fly.Y);
        Assert.True(g.flyer!.SceneObject.ActiveSelf);
        var target = ((RectTransform)g.flyer.target!).ScreenRect.Center;
        // Waits for nine tenths of the flight but for 120 frames at most. By then the dot must be
        // within 10 pixels of the target, and it hides itself within the 30 frames that follow.
        env.Host.StepUntil(() => g.flyer.curProgress > 0.9f, 120);
        Assert.True(Vector2.Distance(Centre(g.flyer), target) < 10);
        env.Host.Step(30);
        Assert.False(g.flyer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Carousel_turns_by_arrow_and_by_drag()
    {
        using var env = new TestEnv();
        var g = Start(env);
        var c = g.carousel!;
        // The carousel starts at index 2, so one turn to the right gives index 3, labelled as card
        // 4.
        Assert.Equal(2, c.Index);
        var right = Centre(g.btnRight!);
        env.Host.Tap(right.X, right.Y);
        env.Host.Step(10);
        Assert.Equal(3, c.TempList!.CurIndex);
        Assert.Equal("Card 4 in front", g.tfCarousel!.text);
        var p = Centre(c);
        env.Host.PointerDown(p.X, p.Y);
        env.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves of 12 pixels drag the carousel 120 pixels to the right, against the
            // direction of the arrow, so the index must drop below 3.
            env.Host.PointerMove(p.X + i * 12, p.Y);
            env.Host.Step();
        }
        env.Host.PointerUp();
        env.Host.Step(10);
        Assert.True(c.TempList.CurIndex < 3, "dragged right brings an earlier card to the front");
    }
}
