/*
 * Checks the state-driven look of buttons, the alpha of nested canvas groups, and copying of
 * widgets. Pointer moves and property changes are followed by a host step, after which the tests
 * read the image's tint or the alpha of the drawn items. The tint is kept apart from the image's
 * own colour and multiplied in when the item is drawn.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class SelectableTests
{
    [Fact]
    public void Button_tint_follows_hover_press_selection_and_disabled()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var b = UIKit.Button(canvas, "b", 0, 0, 300, 120);
        // UIKit.Button never sets a target graphic; the button takes the Image on its own object,
        // and the tint is applied to that.
        var img = (Image)b.targetGraphic!;
        var colors = ColorBlock.defaultColorBlock;
        colors.normalColor = new Color(1, 1, 1); colors.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f); colors.selectedColor = new Color(0.8f, 0.8f, 1f);
        // Without a fade the tint reaches its goal within one step, which lets the checks below
        // compare colours exactly. The five colours differ, so a tint identifies one state.
        colors.disabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f); colors.fadeDuration = 0;
        b.colors = colors;
        var on = UIKit.Centre(0, 0); var off = UIKit.Centre(0, 500);
        env.Host.Move(off); env.Host.Step();
        Assert.Equal(colors.normalColor, img.Tint);
        env.Host.Move(on); env.Host.Step();
        Assert.Equal(colors.highlightedColor, img.Tint);
        env.Host.Down(on); env.Host.Step();
        Assert.Equal(colors.pressedColor, img.Tint);
        env.Host.Move(off); env.Host.Step();                  // held but outside: selected, not pressed
        Assert.Equal(colors.selectedColor, img.Tint);
        env.Host.Up(off); env.Host.Step();
        // Releasing outside does not deselect; that takes a press elsewhere or, as next, disabling
        // the button.
        Assert.Equal(colors.selectedColor, img.Tint);
        b.interactable = false; env.Host.Step();
        Assert.Equal(colors.disabledColor, img.Tint);
        // Disabling the selected button also takes the selection away from it.
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        // The drawn colour is the image colour times the tint.
        Assert.Equal(0.5f, UIKit.Items(env.Host)[0].Color.A);

        // A fade takes its time.
        b.interactable = true;
        colors.fadeDuration = 0.5f; b.colors = colors;
        env.Host.Step();
        env.Host.Move(on); env.Host.Step();
        // One frame is 1/60 s of a 0.5 s fade, so the tint is still on its way.
        Assert.NotEqual(colors.highlightedColor, img.Tint);
        // 40 frames are about 0.67 s, longer than the 30 frames the fade needs, so it ends on the
        // exact colour.
        env.Host.Step(40);
        Assert.Equal(colors.highlightedColor, img.Tint);
    }

    [Fact]
    public void Nested_canvas_groups_multiply_alpha_unless_told_to_ignore_parents()
    {
        using var env = new TestEnv();
        var canvas = UIKit.Canvas();
        var outer = UIKit.Box(canvas, "outer", 0, 0, 500, 500);
        outer.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIKit.Box(outer, "inner", 0, 0, 400, 400);
        var g = inner.SceneObject.AddComponent<CanvasGroup>();
        g.alpha = 0.5f;
        var img = inner.SceneObject.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.8f);
        env.Host.Step();
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. Ignoring the parents
        // drops the outer factor, which leaves 0.4.
        Assert.Equal(0.2f, UIKit.Items(env.Host)[0].Color.A, 4);
        g.ignoreParentGroups = true;
        env.Host.Step();
        Assert.Equal(0.4f, UIKit.Items(env.Host)[0].Color.A, 4);
        g.alpha = 0;
        env.Host.Step();
        // At zero alpha the element yields no item at all, rather than an invisible one.
        Assert.Empty(UIKit.Items(env.Host));
    }

    [Fact]
    public void Copied_widgets_keep_their_settings_but_not_the_originals_listeners()
    {
        using var env = new TestEnv();
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var b = UIKit.Button(canvas, "b", -200, 0, 200, 100);
        int originalClicks = 0;
        b.onClick.AddListener(() => originalClicks++);
        // The copy starts on top of the original and is moved 400 units to the right below, so
        // that each tap can reach just one of the two.
        var copyGo = SceneObject.Instantiate(b.SceneObject, canvas.Transform);
        var copy = copyGo.GetComponent<Button>()!;
        ((RectTransform)copyGo.Transform).AnchoredPosition = new Vector2(200, 0);
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        // The reference must point into the copy; if it still named the original's image, hovering
        // the copy would tint the original.
        Assert.Same(copyGo.GetComponent<Image>(), copy.targetGraphic);
        env.Host.Step();
        var p = UIKit.Centre(200, 0);
        env.Host.Tap(p.X, p.Y);
        // The copy's listener was added after copying, so a count on the original here would mean
        // that its listener had come along.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        p = UIKit.Centre(-200, 0);
        env.Host.Tap(p.X, p.Y);
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }
}
