/*
 * Checks how anchors, pivots, size deltas and canvas scale become pixel rectangles, both for hit
 * tests and for drawn items. The tests start a TestEnv, build elements through UIKit and step the
 * headless host before they read a laid-out rectangle, since changes to the window or the elements
 * are picked up by the frame. Expected numbers start from a 1080 x 1920 canvas with its origin
 * bottom-left. ScreenRect keeps that origin in pixels, while drawn items count y down from the
 * top.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

public class CanvasLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units (x, y bottom-left, w, h)
    public static TheoryData<float[], float[]> Layouts => new()
    {
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 440, 910, 200, 100 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 100, 50 }, new float[] { 20, 1840, 100, 50 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -60 }, new float[] { 20, 30, 1040, 1860 } },
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 10, -100, 200 }, new float[] { 50, 10, 980, 200 } },
        { new float[] { 1, 0, 1, 0, 1, 0, -10, 10, 60, 60 }, new float[] { 1010, 10, 60, 60 } },
        { new float[] { .25f, .5f, .75f, .5f, .5f, 1, 0, 0, 0, 300 }, new float[] { 270, 660, 540, 300 } },
    };

    /// <summary>
    /// In the third row the anchors span the whole 1080 x 1920 canvas, so a size delta of -40, -60
    /// leaves 1040 x 1860, and the centred pivot splits the loss into margins of 20 and 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_give_pixel_rects_at_two_window_sizes(float[] l, float[] expect)
    {
        foreach (var (w, h) in new[] { (540, 960), (720, 1280) })
        {
            // Declared inside the loop, so it is disposed before the next size starts; a canvas
            // left from the first size would break the single-item check below.
            using var env = new TestEnv();
            Screen.Width = w; Screen.Height = h;
            var canvas = UIKit.Canvas();
            // The pivot sits at indexes 4 and 5 of the row but is the last argument of UIKit.Rect,
            // hence the jump in the indexes.
            var rt = UIKit.Rect(canvas, "e", new(l[0], l[1]), new(l[2], l[3]), new(l[6], l[7]), new(l[8], l[9]), new(l[4], l[5]));
            rt.SceneObject.AddComponent<Image>();
            env.Host.Step();
            // Both windows have the canvas's 9:16 shape, so width and height give the same scale
            // (540/1080 = 960/1920 = 0.5) and the canvas's match setting cannot change the result.
            float s = w / 1080f;
            var r = rt.ScreenRect;
            Assert.Equal(expect[0] * s, r.X, 2); Assert.Equal(expect[1] * s, r.Y, 2);
            Assert.Equal(expect[2] * s, r.Width, 2); Assert.Equal(expect[3] * s, r.Height, 2);
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            Assert.Equal(expect[0] * s, corners[0].X, 2);
            // Corner 0 is the bottom-left and corner 2 the top-right, so its y is the bottom edge
            // plus the height.
            Assert.Equal((expect[1] + expect[3]) * s, corners[2].Y, 2);
            // The drawn item is in pixels with the origin top-left.
            var item = Assert.Single(UIKit.Items(env.Host));
            Assert.Equal(expect[0] * s, item.Rect.X, 2);
            // The flip needs the element's top edge: the first row at 540 x 960 gives 960 - (910 +
            // 100) * 0.5 = 455.
            Assert.Equal(h - (expect[1] + expect[3]) * s, item.Rect.Y, 2);
            Assert.Equal(expect[2] * s, item.Rect.Z, 2);
            Assert.Equal(expect[3] * s, item.Rect.W, 2);
        }
    }

    [Fact]
    public void Nested_rects_follow_their_parent_and_resize_with_the_window()
    {
        using var env = new TestEnv();
        var canvas = UIKit.Canvas();
        var panel = UIKit.Rect(canvas, "panel", Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -60));
        var child = UIKit.Rect(panel, "child", new(0.5f), new(0.5f), new(10, 10), new(50, 50), Vector2.Zero);
        env.Host.Step();
        // The panel's centre is canvas point (540, 960); the offset of 10, 10 with a bottom-left
        // pivot puts the child's corner at (550, 970), halved by the 540 x 960 window.
        Assert.Equal(new RectF(275, 485, 25, 25), child.ScreenRect);
        Screen.Width = 1080; Screen.Height = 1920;
        env.Host.Step();
        Assert.Equal(new RectF(550, 970, 50, 50), child.ScreenRect);
        // Setting the local position moves the anchored position the same way.
        child.LocalPosition = new Vector3(0, 0, 0);
        // The two positions agree because the child's anchor and the panel's pivot are both the
        // panel's centre; with another anchor they would differ by a constant offset.
        Assert.Equal(new Vector2(0, 0), child.AnchoredPosition);
        child.AnchoredPosition = new Vector2(5, -5);
        Assert.Equal(new Vector3(5, -5, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Canvas_scale_blends_width_and_height(int w, int h, float match, float scale)
    {
        // At 1080 x 960 the width ratio is 1 and the height ratio 0.5. A match of 0.5 gives their
        // geometric mean, sqrt(1 * 0.5) = 0.7071, not the plain average 0.75.
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1080, 1920), match), 4);
        using var env = new TestEnv();
        Screen.Width = w; Screen.Height = h;
        var canvas = UIKit.Canvas();
        canvas.matchWidthOrHeight = match;
        var full = UIKit.Rect(canvas, "full", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        env.Host.Step();
        // A stretched element always covers the whole content area.
        Assert.Equal(new RectF(0, 0, w, h).ToString(), full.ScreenRect.ToString());
        Assert.Equal(scale, canvas.scaleFactor, 4);
    }

    [Fact]
    public void Rotated_and_scaled_elements_hit_test_and_draw_in_their_own_frame()
    {
        using var env = new TestEnv();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Box(canvas, "bar", 0, 0, 400, 100);
        rt.SceneObject.AddComponent<Image>();
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);   // counter-clockwise a quarter turn
        rt.LocalScale = new Vector3(1.5f, 1.5f, 1);
        env.Host.Step();
        // Now 150 units wide and 600 high (in canvas units) around the centre: 75 x 300 pixels.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270, 480 + 140)));
        // 60 px to the side is beyond the turned bar's half width of 37.5 px, yet would hit if the
        // rotation were ignored, as the half width would then be 150 px.
        Assert.False(rt.ContainsScreenPoint(new Vector2(270 + 60, 480)));
        // Going back to local units undoes the canvas scale, the element scale and the turn: 150
        // px / 0.5 / 1.5 = 200, the bar's right end on its own x axis.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(270, 480 + 150), null, out var local));
        Assert.Equal(200, local.X, 2);
        var item = Assert.Single(UIKit.Items(env.Host));
        Assert.Equal(-90, item.Rotation, 2);                 // items rotate clockwise on screen
        // The item's rectangle is the bar before rotation, 300 x 75 px around the centre (270,
        // 480), so its top-left is (270 - 150, 480 - 37.5).
        Assert.Equal(120, item.Rect.X, 3); Assert.Equal(442.5f, item.Rect.Y, 3);
        Assert.Equal(300, item.Rect.Z, 3); Assert.Equal(75, item.Rect.W, 3);
    }
}
