/*
 * Tests tab cells and several small UI and picking components. For tabs, Make builds a two-cell
 * list whose cells each carry a colour component and a check mark. Pointer events and selection
 * change the cell's state, and the state picks a colour from the block. The remaining tests build
 * their own objects for the invisible pointer catcher, 3D button picking, stacked sliders and the
 * moving anchor. Anything that runs over time is advanced by stepping the host.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Views;

public class TabItemTests
{
    /// <summary>
    /// Groups the first cell with the parts that the tests watch. Make fills all four fields, so
    /// they are not null once a test has the object.
    /// </summary>
    sealed class Tab
    {
        public UITabItem Item = null!;
        public TabColorComponent Colour = null!;
        public Image Mark = null!;
        public MList List = null!;
    }

    /// <summary>
    /// The four colours differ from one another, so a shown colour identifies the state that
    /// produced it.
    /// </summary>
    static readonly Color Normal = new(1, 1, 1), Hover = new(0.9f, 0.9f, 0.5f), Pressed = new(0.5f, 0.5f, 0.5f), Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    static Tab Make(float fade = 0, bool changeColor = true, float selectAlpha = 0)
    {
        var root = ViewFixtures.Root();
        var list = ViewFixtures.Grid<UITabItem>(root.Transform, build: cell =>
        {
            var bg = SceneObject.CreateUI("bg", cell.Transform);
            var colour = bg.AddComponent<TabColorComponent>();
            colour.target = bg.AddComponent<Image>();
            colour.isChangeColor = changeColor;
            colour.colors = new ColorBlock
            {
                normalColor = Normal, highlightedColor = Hover, pressedColor = Pressed, disabledColor = Disabled,
                colorMultiplier = 1, fadeDuration = fade,
            };
            colour.SelectColor = new Color(1, 0, 0, selectAlpha);
            SceneObject.CreateUI("Checkmark", cell.Transform).AddComponent<Image>();
        });
        list.Init(ViewFixtures.Range(2));
        var item = (UITabItem)list.listItem![0];
        // The parts are read from the list's first cell rather than captured while building it, so
        // tests watch the cell that the list really uses. Single also fails at once if the cell
        // does not have exactly one colour component.
        return new Tab { Item = item, Colour = item.TabList.Single(), Mark = item.Checkmark!, List = list };
    }

    static Color Shown(Tab t) => t.Colour.target!.color;

    /// <summary>
    /// With alpha 0 the select colour (1, 0, 0) counts as not set, and the selected cell keeps the
    /// normal white. With alpha 0.5 it replaces the normal colour. The check mark follows the
    /// selection in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0f, 0.5f)]
    public void Selected_normal_cell_uses_select_colour_only_with_alpha(float alpha, float r, float g, float b, float a)
    {
        using var env = new TestEnv();
        var t = Make(selectAlpha: alpha);
        Assert.False(t.Mark.SceneObject.ActiveSelf);
        t.List.SetSelect(0, false);
        Assert.True(t.Item.IsSelected);
        Assert.True(t.Mark.SceneObject.ActiveSelf);
        Assert.Equal(new Color(r, g, b, a), Shown(t));
        // Selecting the other cell deselects this one, which must drop both the mark and the
        // select colour.
        t.List.SetSelect(1, false);
        Assert.False(t.Mark.SceneObject.ActiveSelf);
        Assert.Equal(Normal, Shown(t));
    }

    [Fact]
    public void Press_drag_out_and_release()
    {
        using var env = new TestEnv();
        var t = Make();
        var e = new PointerEventData(null);
        var states = new List<TabState>();
        t.Item.OnPointerEnter(e); states.Add(t.Item.state);
        t.Item.OnPointerDown(e); states.Add(t.Item.state);
        Assert.Equal(Pressed, Shown(t));
        // Leaving while the button is held gives Hovered rather than Normal. The release then
        // gives Normal, because the pointer is no longer over the cell.
        t.Item.OnPointerExit(e); states.Add(t.Item.state);
        t.Item.OnPointerUp(e); states.Add(t.Item.state);
        Assert.Equal(new[] { TabState.Hovered, TabState.Pressed, TabState.Hovered, TabState.Normal }, states);
        Assert.Equal(Normal, Shown(t));
    }

    [Fact]
    public void Disabled_cell_ignores_clicks_and_shows_disabled()
    {
        using var env = new TestEnv();
        var t = Make();
        t.Item.changeState(TabState.Hovered);
        t.Item.interactable = false;
        // state reports Disable whenever the cell is not interactable, while _state keeps the last
        // pointer state underneath, here Hovered. Tests that need the stored value must read
        // _state.
        Assert.Equal(TabState.Disable, t.Item.state);
        Assert.Equal(Disabled, Shown(t));
        t.Item.OnPointerClick(new PointerEventData(null));
        t.Item.OnPointerDown(new PointerEventData(null));
        // CurIndex is still -1, so the click never reached the list. The same click selects entry
        // 0 once the cell is interactable again.
        Assert.Equal(-1, t.List.CurIndex);
        Assert.Equal(TabState.Hovered, t.Item._state);
        t.Item.interactable = true;
        t.Item.OnPointerClick(new PointerEventData(null));
        Assert.Equal(0, t.List.CurIndex);
    }

    [Theory]
    // the tint fades over the block's duration unless told to be instant or the colour itself is set
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Colour_changes_fade_only_when_they_may(bool instant, bool changeColor, bool fades)
    {
        using var env = new TestEnv(frameTime: 0.05f);
        var t = Make(fade: 0.2f, changeColor: changeColor);
        var g = t.Colour.target!;
        // The state is set through the field so that no colour change starts before the
        // ChangeColor call under test.
        t.Item._state = TabState.Pressed;
        t.Item.ChangeColor(instant);
        // There are two ways to show a colour: with changeColor the image's own colour is
        // replaced, otherwise its tint is, so the check has to read the matching one.
        Color Seen() => changeColor ? g.color : g.Tint;
        // No frame has run yet, so a fading change has not arrived while an immediate one has.
        // Five frames of 0.05 s then outlast the 0.2 s fade.
        Assert.Equal(fades, Seen() != Pressed);
        env.Host.Step(5);
        Assert.Equal(Pressed, Seen());
    }

    [Fact]
    public void Invisible_catcher_takes_the_selection_when_allowed()
    {
        using var env = new TestEnv();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = SceneObject.CreateUI("catcher", canvas.Transform);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(400, 400);
        var c = go.AddComponent<Empty4Raycast>();
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.UI); // draws nothing
        // The first tap finds the catcher under the pointer but selects nothing, as IsCanSelect is
        // still off. The same tap selects the object once it is on.
        env.Host.Tap(270, 480);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        c.IsCanSelect = true;
        env.Host.Tap(270, 480);
        Assert.Same(go, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Button3D_is_picked_only_while_enabled()
    {
        using var env = new TestEnv();
        var go = new SceneObject("marker");
        var col = go.AddComponent<BoxCollider>();
        var b = go.AddComponent<Button3D>();
        Assert.Same(b, Button3D.GetButton3D(go));
        Assert.Null(Button3D.GetButton3D(new SceneObject("plain")));
        var picker = new SceneObject("picker").AddComponent<MousePickEvent>();
        var hit = new[] { new RaycastHit { Collider = col } };
        // Disabling the button must make the pick pass it over even though its collider is hit.
        // CurDown is static, so the null check also needs no earlier pick to be left in it.
        b.enabled = false;
        picker.PickEvent(hit);
        Assert.Null(MousePickEvent.CurDown);
        b.enabled = true;
        Assert.True(b.Enabled);
        picker.PickEvent(hit);
        Assert.Same(b, MousePickEvent.CurDown);
    }

    [Fact]
    public void Slider_box_stacks_running_shares()
    {
        using var env = new TestEnv();
        var go = SceneObject.CreateUI("box", ViewFixtures.Root().Transform);
        var box = go.AddComponent<SliderBox>();
        box.sliders = Enumerable.Range(0, 3).Select(i => SceneObject.CreateUI("s" + i, go.Transform).AddComponent<Slider>()).ToArray();
        // The running shares of 1, 1, 2 are 1/4 and 2/4 for the first two sliders. The last slider
        // is not written, which its preset 0.9 makes visible.
        box.sliders[2].value = 0.9f;
        box.Play(new[] { 1f, 1f, 2f });
        Assert.Equal(new[] { 0.25f, 0.5f, 0.9f }, box.sliders.Select(s => s.value));
        // The shares add up to 0, so there is no total to divide by, and the sliders must keep
        // their values.
        box.Play(new[] { 0f, 0f }); // nothing to share: unchanged, no fault
        Assert.Equal(0.25f, box.sliders[0].value);
    }

    [Fact]
    public void Move_anchor_reaches_the_target_and_hides()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var root = ViewFixtures.Root();
        var target = SceneObject.CreateUI("target", root.Transform);
        ((RectTransform)target.Transform).AnchoredPosition = new Vector2(300, 400);
        var go = SceneObject.CreateUI("coin", root.Transform);
        var mover = go.AddComponent<UIMoveAnchor>();
        mover.target = (RectTransform)target.Transform;
        env.Host.Step();
        mover.Play();
        env.Host.Step(10);
        // Ten frames of 0.1 s bring the progress to half, so the whole move takes 2 s and ends
        // after the next ten.
        Assert.Equal(0.5f, mover.curProgress, 3);
        env.Host.Step(10);
        Assert.Equal(new Vector2(300, 400), ((RectTransform)go.Transform).AnchoredPosition);
        // The object is checked at the target first and is hidden only by the frames that follow.
        env.Host.Step(2);
        Assert.False(go.ActiveSelf);
        // Reset has to work on the hidden object: it shows it again and puts it back at its
        // starting position, ready for another run.
        mover.Reset();
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector2.Zero, ((RectTransform)go.Transform).AnchoredPosition);
    }
}
