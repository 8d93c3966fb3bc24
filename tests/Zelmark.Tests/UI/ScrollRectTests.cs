using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A vertical view 600 units high over a content of 2000, with a button inside the content.</summary>
    static (ScrollRect scroll, RectTransform content, Button button) Build(ScrollRect.MovementType type)
    {
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var view = UIKit.Image(canvas, "view", 0, 0, 600, 600);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UIKit.Rect(view, "content", new(0, 1), new(1, 1), Vector2.Zero, new(0, 2000), new(0.5f, 1));
        scroll.content = content; scroll.horizontal = false; scroll.movementType = type;
        var button = UIKit.Button(content, "b", 0, 0, 400, 100);
        var brt = (RectTransform)button.Transform;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 1); brt.AnchoredPosition = new Vector2(0, -100);
        return (scroll, content, button);
    }

    [Fact]
    public void Drag_moves_the_content_keeps_inertia_and_is_no_click()
    {
        using var env = new TestEnv();
        var (scroll, content, button) = Build(ScrollRect.MovementType.Elastic);
        int clicks = 0; button.onClick.AddListener(() => clicks++);
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        env.Host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The button is at canvas (540, 960 + 300 - 100); drag it up by 200 canvas units (100 px).
        var b = UIKit.Centre(0, 200);
        env.Host.Drag(b, b + new Vector2(0, 100), steps: 5);
        Assert.Equal(0, clicks);
        float afterRelease = content.AnchoredPosition.Y;
        Assert.True(afterRelease >= 199, $"content at {afterRelease}");
        Assert.True(scroll.velocity.Y > 0);
        Assert.NotEmpty(changes);
        env.Host.Step(30);
        Assert.True(content.AnchoredPosition.Y > afterRelease + 50, "inertia carries on after release");
        env.Host.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // Back at the top, a tap on the button still clicks.
        scroll.verticalNormalizedPosition = 1; env.Host.Step();
        var bs = ((RectTransform)button.Transform).ScreenRect.Center;
        env.Host.Tap(bs.X, bs.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Elastic_springs_back_and_clamped_stops_at_the_ends()
    {
        using var env = new TestEnv();
        var (scroll, content, _) = Build(ScrollRect.MovementType.Elastic);
        env.Host.Step();
        // Pull down past the top: it stretches less than the pointer moved, then springs back to 0.
        var p = UIKit.Centre(0, 0);
        env.Host.Drag(p, p - new Vector2(0, 150), steps: 5, release: false);
        Assert.InRange(content.AnchoredPosition.Y, -299, -1);
        env.Host.Up(p - new Vector2(0, 150)); env.Host.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);

        scroll.movementType = ScrollRect.MovementType.Clamped;
        env.Host.Drag(p, p - new Vector2(0, 150), steps: 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // Scroll far to the end: the content stops with its bottom on the view's bottom.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(1400, content.AnchoredPosition.Y, 1);
        env.Host.Drag(p, p + new Vector2(0, 300), steps: 5);
        env.Host.Step(60);
        Assert.Equal(1400, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Mouse_wheel_scrolls_and_clamps()
    {
        using var env = new TestEnv();
        var (scroll, content, _) = Build(ScrollRect.MovementType.Clamped);
        env.Host.Step();
        env.Host.Move(UIKit.Centre(0, 0));
        env.Host.Scroll(-1); env.Host.Step();            // wheel down shows what is below
        Assert.Equal(scroll.scrollSensitivity, content.AnchoredPosition.Y, 2);
        env.Host.Scroll(1); env.Host.Step();
        env.Host.Scroll(1); env.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // Outside the view the wheel does nothing.
        env.Host.Move(UIKit.Centre(0, 700));
        env.Host.Scroll(-1); env.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }
}
