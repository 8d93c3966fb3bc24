using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>The level map's page pictures where one page meets the next.</summary>
public class MapPageTests
{
    /// <summary>Mean difference per channel (0..1) between a row of one picture and a row of another, skipping the road's middle.</summary>
    static double RowDifference(Texture2D a, int rowA, Texture2D b, int rowB)
    {
        var pa = a.Pixels!;
        var pb = b.Pixels!;
        double sum = 0;
        int n = 0;
        for (int x = 0; x < a.Width; x++)
        {
            // The road crosses the join at the middle in the colours of the page below on both sides; leave it out.
            if (Math.Abs(x - a.Width / 2) < 20) continue;
            for (int ch = 0; ch < 3; ch++)
            {
                sum += Math.Abs(pa[(rowA * a.Width + x) * 4 + ch] - pb[(rowB * b.Width + x) * 4 + ch]) / 255.0;
                n++;
            }
        }
        return sum / n;
    }

    // The journey runs from picture 12 (the first page) down to 1, then starts again at 12.
    [Theory]
    [InlineData(11, 12)]
    [InlineData(10, 11)]
    [InlineData(6, 7)]
    [InlineData(2, 3)]
    [InlineData(1, 2)]
    [InlineData(12, 1)]
    public void A_page_runs_on_into_the_one_above_it_without_a_hard_edge(int above, int below)
    {
        var up = ZelArt.PagePicture(above).Texture;
        var down = ZelArt.PagePicture(below).Texture;
        Assert.Equal(up.Width, down.Width);
        // Across the join: the last row of the page above against the first row of the page below, close as
        // two neighbouring rows of one page are.
        double across = RowDifference(up, up.Height - 1, down, 0);
        double within = RowDifference(down, 0, down, 1);
        Assert.True(across < within + 0.03, "pages " + above + " over " + below + " differ by " + across.ToString("0.000") + " across the join, rows of one page by " + within.ToString("0.000"));
    }

    [Fact]
    public void The_first_page_ends_in_its_own_ground_on_the_map_and_in_its_picture()
    {
        using var f = new ScreensFixture(play: false);
        f.Game.Host.Step(5);
        var pages = f.Hud.SceneObject.GetComponentsInChildren<ZelLevelPage>().Where(p => p.SceneObject.ActiveInHierarchy && p.bg?.sprite != null).ToList();
        var first = pages.Single(p => p.InverseIndex == 0).bg!.sprite!;
        Assert.Equal("mapBg/map12/first", first.Name);
        // Its foot runs on as the rows above it, not into the bank of the journey's last landscape.
        var t = first.Texture;
        var last = ZelArt.PagePicture(1).Texture;
        Assert.True(RowDifference(t, t.Height - 1, t, t.Height - 2) < 0.03);
        Assert.True(RowDifference(t, t.Height - 1, last, 0) > 0.1);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_last_page_runs_on_into_the_ground_above_it_without_a_bank_or_an_edge(int picture)
    {
        var plain = ZelArt.PagePicture(picture);
        var last = ZelArt.EndPage(plain, first: false, levels: 8).Texture;
        var cap = ZelArt.MapCap(plain)!.Texture;
        Assert.Equal(last.Width, cap.Width);
        double across = RowDifference(cap, cap.Height - 1, last, 0);
        double within = RowDifference(last, 0, last, 1);
        Assert.True(across < within + 0.03, "picture " + picture + ": cap and page differ by " + across.ToString("0.000") + " across the join, rows of the page by " + within.ToString("0.000"));
        // A page that climbs into one above starts in a bank, which the cap would meet at a hard edge.
        Assert.True(RowDifference(cap, cap.Height - 1, plain.Texture, 0) > across + 0.05);
    }

    [Fact]
    public void A_level_button_lightens_under_the_pointer_and_darkens_while_pressed_but_a_locked_one_stays_grey()
    {
        using var f = new ScreensFixture(play: false);
        var host = f.Game.Host;
        host.Step(30);
        ZelLevelItem Item(string level) => f.Hud.SceneObject.GetComponentsInChildren<ZelLevelItem>().Single(i => i.SceneObject.Name == level && i.SceneObject.ActiveInHierarchy);
        Image Plate(string level) => Item(level).plate!;
        var open = ZelUIDump.Find("level1")!.Value;
        var locked = ZelUIDump.Find("level3")!.Value;
        host.PointerMove(open.X, open.Y);
        host.Step(10);
        Assert.True(Plate("level1").Tint.R > 1.05f, "no hover: " + Plate("level1").Tint);
        host.PointerDown(open.X, open.Y);
        host.Step(10);
        Assert.True(Plate("level1").Tint.R < 0.9f, "no press: " + Plate("level1").Tint);
        host.PointerMove(locked.X, locked.Y);
        host.Step(10);
        host.PointerUp(locked.X, locked.Y);
        host.PointerMove(locked.X, locked.Y);
        host.Step(10);
        Assert.Equal(Color.White, Plate("level3").Tint);
        Assert.Equal(Color.White, Plate("level1").Tint);
        Assert.False(f.Main.isPlaying);
    }

    // Pixels per drawing unit (a quarter of a page unit): the page's picture as large as it is shown, in whole steps.
    [Theory]
    [InlineData(540, 960, 2f)]
    [InlineData(1080, 1920, 4f)]
    [InlineData(720, 1280, 3f)]
    [InlineData(337, 600, 2f)]
    [InlineData(270, 480, 1f)]
    [InlineData(180, 320, 1f)]
    [InlineData(2160, 3840, 4f)]
    public void A_page_is_painted_at_the_size_it_is_shown(int w, int h, float scale)
    {
        Assert.Equal(scale, ZelArt.ScaleFor(w, h));
    }

    [Fact]
    public void A_page_shown_in_a_larger_window_is_painted_again_larger_and_as_sharp()
    {
        using var env = new TestEnv();
        var sprite = ZelArt.PagePicture(7);
        var small = sprite.Texture.Pixels!;
        Assert.Equal(540, sprite.Texture.Width);
        int version = sprite.Texture.Version;

        Screen.Width = 1080;
        Screen.Height = 1920;
        ZelArt.FitToScreen();
        var t = sprite.Texture;
        Assert.Equal((1080, 1920), (t.Width, t.Height));
        Assert.Equal(new System.Numerics.Vector4(0, 0, 1080, 1920), sprite.Rect);
        Assert.True(t.Version > version, "the window would keep drawing the small picture");
        var large = t.Pixels!;
        Assert.Equal(1080 * 1920 * 4, large.Length);
        // The same picture: every pixel of the small one is close to the mean of the four it became.
        double diff = 0;
        for (int y = 0; y < 960; y += 7)
            for (int x = 0; x < 540; x += 7)
                for (int ch = 0; ch < 3; ch++)
                {
                    int sum = 0;
                    for (int k = 0; k < 4; k++) sum += large[((2 * y + k / 2) * 1080 + 2 * x + k % 2) * 4 + ch];
                    diff += Math.Abs(sum / 4.0 - small[(y * 540 + x) * 4 + ch]);
                }
        diff /= (960 / 7 + 1) * (540 / 7 + 1) * 3;
        Assert.True(diff < 6, "the large picture is not the small one painted again: mean difference " + diff.ToString("0.0"));

        Screen.Width = 540;
        Screen.Height = 960;
        ZelArt.FitToScreen();
        Assert.Equal(540, sprite.Texture.Width);
        Assert.Equal(540 * 960 * 4, sprite.Texture.Pixels!.Length);
    }
}
