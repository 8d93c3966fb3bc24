/*
 * Checks what the UI hands to the renderer: the list of draw items in the host's last frame, with
 * their fill, clip, colour, text and order. Scenes are built through UIKit on a 1080 x 1920 canvas
 * in a 540 x 960 window, so canvas sizes come out halved in pixels. After a change to a widget the
 * host must step again, and the items are then read afresh, because they describe the last frame
 * and not the widgets' present state.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class EmittedItemTests
{
    [Fact]
    public void Items_carry_fill_grey_clip_and_group_alpha_in_draw_order()
    {
        using var env = new TestEnv();
        // Created before the base canvas but with the higher order, so that creation order alone
        // would put its item in the wrong place.
        var top = UIKit.Canvas("top", 2);
        var canvas = UIKit.Canvas("base", 1);
        UIKit.Image(top, "over", 0, 0, 10, 10).color = Color.Red;
        var panel = UIKit.Image(canvas, "panel", 0, 0, 400, 400);
        panel.SceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        // Wider than the 400-unit mask, so part of the bar sticks out and its item has to carry a
        // clip rectangle.
        var bar = UIKit.Image(panel, "bar", 0, 0, 600, 100);
        bar.type = Image.Type.Filled; bar.fillMethod = FillMethod.Radial360; bar.fillAmount = 0.3f; bar.fillOrigin = 2;
        bar.material = Graphic.GreyMaterial;
        var label = UIKit.Rect(panel, "label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.text = "Zelmark"; label.fontSize = 40; label.color = Color.Black;
        var hidden = UIKit.Image(panel, "hidden", 900, 0, 50, 50);      // entirely outside the mask
        env.Host.Step();

        var items = UIKit.Items(env.Host);
        Assert.Equal(3, items.Count);                                    // mask graphic hidden, "hidden" clipped away
        // Siblings draw in the order they were created, so the bar comes before the label.
        var fill = items[0];
        Assert.Equal(FillMethod.Radial360, fill.Fill);
        Assert.Equal(0.3f, fill.FillAmount);
        Assert.Equal(2, fill.FillOrigin);
        Assert.True(fill.Grey);
        // The bar's own alpha of 1 times the panel group's 0.5.
        Assert.Equal(0.5f, fill.Color.A);
        Assert.True(fill.Clipped);
        Assert.Equal(new Vector4(170, 380, 200, 200), fill.Clip);       // 400 canvas units = 200 px, centred
        Assert.Equal(UIItemKind.Text, items[1].Kind);
        Assert.Equal("Zelmark", items[1].Text);
        Assert.Equal(20f, items[1].FontSize);                            // 40 canvas units at half scale
        Assert.Equal(Color.Red, items[2].Color);                         // the higher canvas draws last

        bar.fillAmount = 0;
        // The maximum of 400 canvas units is 200 px on screen, which is the upper bound checked
        // below; the lower bound of 21 proves growth past the fixed 20 px.
        label.resizeTextForBestFit = true; label.resizeTextMaxSize = 400; label.resizeTextMinSize = 10;
        env.Host.Step();
        items = UIKit.Items(env.Host);
        Assert.Equal(2, items.Count);                                    // an empty fill draws nothing
        Assert.InRange(items[0].FontSize, 21f, 200f);                    // best fit grows into the box...
        Assert.True(TextMeasure.MeasureLine(null, "Zelmark", items[0].FontSize).X <= 200.5f);  // ...but stays inside
    }

    [Fact]
    public void Text_wraps_to_its_width_and_uses_the_measure_hook()
    {
        using var env = new TestEnv();
        var canvas = UIKit.Canvas();
        var t = UIKit.Box(canvas, "t", 0, 0, 400, 400).SceneObject.AddComponent<Text>();
        t.text = "one two three four five six";
        t.fontSize = 40;
        env.Host.Step();
        var lines = UIKit.Items(env.Host)[0].Text!.Split('\n');
        Assert.True(lines.Length > 1);
        // The box is 400 units wide, 200 px here, and the 40-unit font is measured at its pixel
        // size of 20.
        Assert.All(lines, l => Assert.True(TextMeasure.MeasureLine(null, l, 20).X <= 200));
        try
        {
            // One character at 20 px now measures 1 * 20 * 10 = 200 px, exactly the box width, so
            // each line holds one letter and the space is dropped at the break. The hook is
            // static, so the finally block must clear it or later tests would measure with it.
            TextMeasure.Backend = (f, s, size) => new Vector2(s.Length * size * 10, size);   // very wide glyphs
            t.text = "one two";
            env.Host.Step();
            Assert.Equal("o\nn\ne\nt\nw\no", UIKit.Items(env.Host)[0].Text);
        }
        finally { TextMeasure.Backend = null; }
    }
}
