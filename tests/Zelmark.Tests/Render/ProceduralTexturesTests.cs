/*
 * Samples single pixels of the generated textures to check their shape, fade and tiling, reading
 * the RGBA bytes in Pixels row by row from the top.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class ProceduralTexturesTests
{
    /// <summary>
    /// Alpha is the fourth byte of a pixel, so (16, 4) in a 32-wide texture is byte (4 * 32 + 16) *
    /// 4 + 3 = 579.
    /// </summary>
    static byte Alpha(Texture2D t, int x, int y) => t.Pixels![(y * t.Width + x) * 4 + 3];

    [Fact]
    public void Soft_shapes_fade_to_clear_and_are_shared()
    {
        var dot = ProceduralTextures.SoftCircle(32);
        Assert.Same(dot, ProceduralTextures.SoftCircle(32));
        Assert.True(Alpha(dot, 16, 16) > 240);
        Assert.Equal(0, Alpha(dot, 0, 0));
        // Row 4 is 12 pixels from the middle, row 10 only 6, so alpha must fall outwards.
        Assert.True(Alpha(dot, 16, 4) < Alpha(dot, 16, 10));

        var ring = ProceduralTextures.SoftRing(64);
        Assert.True(Alpha(ring, 32, 32) < 10, "the ring's middle is open");
        Assert.True(Alpha(ring, 32, 2) > 150, "the ring is drawn near the edge");
    }

    [Fact]
    public void Gradient_runs_top_to_bottom_and_noise_tiles()
    {
        var g = ProceduralTextures.VerticalGradient(Color.White, Color.Black, 16);
        Assert.True(g.Pixels![0] > 240 && g.Pixels[(15 * g.Width) * 4] < 15);

        var n = ProceduralTextures.QuietNoise(64, 0.1f);
        int Grey(int x, int y) => n.Pixels![(y * 64 + x) * 4];
        var all = Enumerable.Range(0, 64 * 64).Select(i => Grey(i % 64, i / 64)).ToArray();
        Assert.InRange(all.Max() - all.Min(), 5, 30); // quiet but not flat
        for (int y = 0; y < 64; y += 8) Assert.InRange(Math.Abs(Grey(0, y) - Grey(63, y)), 0, 3); // seamless edge
    }
}
