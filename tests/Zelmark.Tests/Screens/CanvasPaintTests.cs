using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>The painter of the shell's pictures at larger scales, and its shortcuts for large pictures.</summary>
public class CanvasPaintTests
{
    static byte[] Pixels(ZelCanvasPaint g) => g.ToTexture("t").Pixels!;

    /// <summary>Pixels of a row neither fully in nor fully out of a shape of white on black.</summary>
    static int Partial(byte[] px, int pw, int row)
    {
        int n = 0;
        for (int x = 0; x < pw; x++)
        {
            byte v = px[(row * pw + x) * 4];
            if (v > 8 && v < 247) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void A_shape_painted_larger_keeps_a_rim_of_one_pixel(float scale)
    {
        var g = new ZelCanvasPaint(40, 40, scale);
        g.Fill((_, _) => Color.Black);
        g.Circle(20.3f, 20.3f, 12, Color.White);
        var px = Pixels(g);
        Assert.Equal((int)(40 * scale), g.PW);
        // A row through the middle crosses the rim twice.
        Assert.InRange(Partial(px, g.PW, g.PH / 2), 1, 4);
        // The circle is as large in drawing units at every scale.
        int inside = 0;
        for (int x = 0; x < g.PW; x++) if (px[((g.PH / 2) * g.PW + x) * 4] >= 128) inside++;
        Assert.InRange(inside / scale, 23f, 25f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_path_painted_through_its_distance_field_is_the_path_of_round_segments(float scale)
    {
        var path = new List<Vector2>();
        for (int i = 0; i <= 30; i++) path.Add(new Vector2(8 + i * 2.2f, 30 + 18 * MathF.Sin(i / 5f)));
        var bySegments = new ZelCanvasPaint(80, 60, scale);
        var byField = new ZelCanvasPaint(80, 60, scale);
        foreach (var g in new[] { bySegments, byField }) g.Fill((_, _) => Color.Black);
        for (int i = 0; i + 1 < path.Count; i++) bySegments.Segment(path[i], path[i + 1], 5f, Color.White, 1.5f);
        byField.Along(new ZelCanvasPaint.PathField(80, 60, path, 8f), 5f, Color.White, 1.5f);
        var a = Pixels(bySegments);
        var b = Pixels(byField);
        int far = 0;
        for (int i = 0; i < a.Length; i += 4) if (Math.Abs(a[i] - b[i]) > 110) far++;
        // Overlapping segments blend their rims twice; apart from that the two agree pixel for pixel.
        Assert.True(far <= a.Length / 4 / 200, far + " pixels differ");
    }

    [Fact]
    public void A_field_gives_its_samples_at_unit_centres_and_blends_between_them()
    {
        var f = new ZelCanvasPaint.Field(4, 10, 3, (x, y) => new Color(x / 10f, y / 100f, 0));
        var at = f.At(2.5f, 11.5f);
        Assert.Equal(0.25f, at.R, 4);
        Assert.Equal(0.115f, at.G, 4);
        var between = f.At(2f, 12f);
        Assert.Equal(0.2f, between.R, 4);
        Assert.Equal(0.12f, between.G, 4);
        // Outside its band it keeps its edge values.
        Assert.Equal(0.105f, f.At(1f, 0f).G, 4);
    }

    [Fact]
    public void A_small_picture_painted_at_twice_its_size_keeps_its_size_where_it_is_shown_at_its_own()
    {
        using var env = new TestEnv();
        var g = new ZelCanvasPaint(30, 20, 2f);
        g.Circle(15, 10, 8, Color.White);
        var sprite = g.ToSprite("t");
        Assert.Equal((60, 40), (sprite.Texture.Width, sprite.Texture.Height));
        var img = SceneObject.CreateUI("pic").AddComponent<Image>();
        img.sprite = sprite;
        img.SetNativeSize();
        Assert.Equal(new Vector2(30, 20), img.rectTransform.SizeDelta);
        // The level map's flags are shown so.
        ZelArt.EnsureRegistered();
        img.sprite = Resources.Load<Sprite>("Atlas/flagPass");
        img.SetNativeSize();
        Assert.Equal(new Vector2(96, 112), img.rectTransform.SizeDelta);
    }
}
