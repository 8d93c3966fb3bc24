/*
 * Drives toggles, sliders, input fields and dropdowns with simulated pointer and keyboard input,
 * then checks their values, listener calls and drawn items. Each test makes its own TestEnv, calls
 * UIKit.Events and builds a canvas before adding widgets, then steps the host once before the
 * first input. UIKit.Image and UIKit.Centre use the same coordinates with the origin in the
 * middle, so a widget placed at (200, 0) is pressed at Centre(200, 0). Tap takes effect before it
 * returns, while Down, Move, Up and Type are followed by a Step.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UIKit.Image(canvas, "a", -200, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var b = UIKit.Image(canvas, "b", 200, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var mark = UIKit.Image(b, "mark", 0, 0, 50, 50);
        b.graphic = mark;
        // Set before the group and the listeners are attached, so this change is not recorded.
        // Toggle a keeps its default, which has to be on for the first click to record "afalse".
        b.isOn = false;
        a.group = group; b.group = group;
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a" + v));
        b.onValueChanged.AddListener(v => seen.Add("b" + v));
        env.Host.Step();
        Assert.Equal(0f, mark.Tint.A);

        var pb = UIKit.Centre(200, 0);
        env.Host.Tap(pb.X, pb.Y);
        Assert.True(b.isOn); Assert.False(a.isOn);
        Assert.Equal(1f, mark.Tint.A);
        // Sorting leaves the order of the two notifications open, and lower-casing evens out the
        // "True" and "False" that bool formatting gives.
        Assert.Equal(new[] { "afalse", "btrue" }, seen.Select(s => s.ToLowerInvariant()).OrderBy(s => s));
        // Without switch-off, clicking the one that is on leaves it on.
        env.Host.Tap(pb.X, pb.Y);
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        env.Host.Tap(pb.X, pb.Y);
        Assert.False(b.isOn);
        b.SetIsOnWithoutNotify(true);
        // The three entries are afalse, btrue and the switch-off of b. Neither the click that left
        // b on nor SetIsOnWithoutNotify may add one.
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// With a range of 0 to 10, a press at a quarter of the bar gives 2.5, or 10 − 2.5 = 7.5 when
    /// reversed. With whole numbers, 0.27 gives 2.7, which rounds to 3.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, false, 0.25f, 2.5f)]
    [InlineData(Slider.Direction.LeftToRight, true, 0.27f, 3f)]
    [InlineData(Slider.Direction.RightToLeft, false, 0.25f, 7.5f)]
    public void Slider_follows_press_and_drag_within_min_max(Slider.Direction dir, bool whole, float at, float expect)
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var bg = UIKit.Image(canvas, "slider", 0, 0, 800, 60);
        var s = bg.SceneObject.AddComponent<Slider>();
        var fillArea = UIKit.Rect(bg, "fillArea", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = UIKit.Rect(fillArea, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        s.fillRect = fill;
        s.direction = dir; s.minValue = 0; s.maxValue = 10; s.wholeNumbers = whole;
        float? last = null;
        s.onValueChanged.AddListener(v => last = v);
        env.Host.Step();
        // The bar is 800 wide around x = 0, so its left edge is at −400 and at = 0.25 lands on
        // −200.
        var start = UIKit.Centre(-400 + 800 * at, 0);
        env.Host.Down(start); env.Host.Step();
        Assert.Equal(expect, s.value, 3);
        Assert.Equal(expect, last!.Value, 3);
        // Dragging past the end clamps at the maximum (or minimum when reversed).
        env.Host.Move(UIKit.Centre(600, 40)); env.Host.Step();
        env.Host.Move(UIKit.Centre(700, 40)); env.Host.Step();
        env.Host.Up(UIKit.Centre(700, 40)); env.Host.Step();
        Assert.Equal(dir == Slider.Direction.RightToLeft ? 0 : 10, s.value);
        // Full to the right when at max, empty (its left edge at the right end) when reversed at min.
        Assert.Equal(1, dir == Slider.Direction.RightToLeft ? fill.AnchorMin.X : fill.AnchorMax.X);
        // Assignment from code is clamped to the range as well, not only dragging.
        s.value = 42;
        Assert.Equal(10, s.value);
    }

    [Fact]
    public void Input_field_takes_typed_text_backspace_limit_and_ends_edit()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var box = UIKit.Image(canvas, "input", 0, 0, 600, 100);
        var field = box.SceneObject.AddComponent<InputField>();
        var label = UIKit.Rect(box, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        var hint = UIKit.Rect(box, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        hint.text = "name";
        field.textComponent = label; field.placeholder = hint; field.characterLimit = 5;
        var changes = new List<string>(); var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        env.Host.Step();

        env.Host.Type("ab"); env.Host.Step();
        Assert.Equal("", field.text);                       // not focused: typing goes nowhere
        var c = UIKit.Centre(0, 0);
        env.Host.Tap(c.X, c.Y);
        Assert.True(field.isFocused);
        // Only the first five of the eleven characters fit, and é counts as one.
        env.Host.Type("héllo world"); env.Host.Step();
        Assert.Equal("héllo", field.text);                  // character limit
        Assert.Equal("héllo", label.text);
        Assert.False(hint.Enabled);
        env.Host.KeyDown(Key.Backspace); env.Host.Step(); env.Host.KeyUp(Key.Backspace); env.Host.Step();
        env.Host.KeyDown(Key.Left); env.Host.Step(); env.Host.KeyUp(Key.Left); env.Host.Step();
        // Backspace left "héll" with the caret at 4, and Left moved it to 3, so X goes in before
        // the last l.
        env.Host.Type("X"); env.Host.Step();
        Assert.Equal("hélXl", field.text);
        // One notification comes per accepted character or deletion. Characters over the limit and
        // the caret move give none.
        Assert.Equal(new[] { "h", "hé", "hél", "héll", "héllo", "héll", "hélXl" }, changes);
        // The caret is drawn while focused (it blinks: look at the first half-period).
        Assert.Contains(UIKit.Items(env.Host), i => i.Kind == UIItemKind.Quad && i.Color == field.caretColor);
        // The box reaches only 50 above its centre, so a tap at 600 misses it, takes the focus
        // away and ends the edit.
        env.Host.Tap(UIKit.Centre(0, 600).X, UIKit.Centre(0, 600).Y);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "hélXl" }, ends);

        field.contentType = InputField.ContentType.IntegerNumber;
        // Text set from code is filtered by the content type too: the sign and digits of "-1a2"
        // stay and the letter is dropped.
        field.text = "-1a2";
        Assert.Equal("-12", field.text);
        env.Host.Tap(c.X, c.Y);
        // Enter ends the edit without a click elsewhere and reports the current text to onEndEdit.
        env.Host.KeyDown(Key.Enter); env.Host.Step(); env.Host.KeyUp(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal("-12", ends[^1]);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_a_click_chooses()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var box = UIKit.Image(canvas, "dd", 0, 300, 500, 90);
        var dd = box.SceneObject.AddComponent<Dropdown>();
        var caption = UIKit.Rect(box, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        dd.captionText = caption;
        dd.AddOptions(new List<string> { "Easy", "Normal", "Hard" });
        // Stays null until a notification arrives, which tells "no change" apart from choosing
        // option 0.
        int? chosen = null;
        dd.onValueChanged.AddListener(v => chosen = v);
        env.Host.Step();
        Assert.Equal("Easy", caption.text);

        var c = UIKit.Centre(0, 300);
        env.Host.Tap(c.X, c.Y);
        Assert.True(dd.IsExpanded);
        Assert.Equal(3, dd.ItemButtons.Count);
        // The third option lies 2.5 items below the top of the list, which starts under the box.
        var third = dd.ItemButtons[2].GetComponent<Image>()!.rectTransform.ScreenRect.Center;
        // Screen y grows upwards, so an item below the box has a smaller y.
        Assert.True(third.Y < c.Y);
        env.Host.Tap(third.X, third.Y);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value); Assert.Equal(2, chosen);
        Assert.Equal("Hard", caption.text);
        // A click outside the open list closes it without a change.
        chosen = null;
        env.Host.Tap(c.X, c.Y);
        Assert.True(dd.IsExpanded);
        var outside = UIKit.Centre(0, -800);
        env.Host.Tap(outside.X, outside.Y);
        env.Host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Null(chosen);
        // "Normal" can only come from the open list here, because the caption now reads "Hard".
        Assert.DoesNotContain(UIKit.Items(env.Host), i => i.Text == "Normal");
    }
}
