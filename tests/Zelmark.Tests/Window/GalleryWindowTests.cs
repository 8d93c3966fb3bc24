using System.Text.RegularExpressions;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>The widget gallery in a real window: it draws, and a scripted drag scrolls its loop list.</summary>
[Collection(nameof(GalleryWindowTests))]
public class GalleryWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public GalleryWindowTests(DisplayFixture display) => this.display = display;

    static readonly Regex State = new(@"gallery: loop list first line (\d+), tile (\d+), card (\d+), tab (\d+)");

    /// <summary>Share of pixels that differ between two pictures inside a rectangle (screenshot pixels).</summary>
    static double Difference(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int differ = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, n++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
        return differ / (double)n;
    }

    // --verbose: the gallery reports where its lists stand in the log.
    ZelmarkProcess.Result Run(params string[] args) => ZelmarkProcess.Run(display.Display, ["--verbose", .. args]);

    [SkippableFact]
    public void The_gallery_draws_and_a_scripted_drag_scrolls_its_loop_list()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-gallery-").FullName;
        try
        {
            var still = Path.Combine(dir, "still.png");
            var dragged = Path.Combine(dir, "dragged.png");
            var user = Path.Combine(dir, "user");
            var a = Run("gallery", "--frames", "150", "--screenshot", still, "--data-dir", user);
            var b = Run("gallery", "--frames", "150", "--demo-drag", "--screenshot", dragged, "--data-dir", user);
            Assert.True(a.ExitCode == 0, "exit " + a.ExitCode + ": " + a.Err);
            Assert.True(b.ExitCode == 0, "exit " + b.ExitCode + ": " + b.Err);

            var sa = State.Match(a.Out);
            var sb = State.Match(b.Out);
            Assert.True(sa.Success && sb.Success, "no state line: " + a.Out + b.Out);
            Assert.Equal("1", sa.Groups[1].Value);                 // untouched: at the top
            // The drag alone carries the list most of a view (eight rows); the flick adds to it.
            Assert.True(int.Parse(sb.Groups[1].Value) > 5, sb.Value + "\n" + b.Err);
            Assert.True(sb.Groups[2].Value == "5", "the tap should select the middle tile: " + sb.Value + "\n" + b.Err);
            Assert.True(!(a.Err + b.Err).Contains("error", StringComparison.OrdinalIgnoreCase), a.Err + b.Err);

            var pa = PngReader.Read(still);
            var pb = PngReader.Read(dragged);
            Assert.Equal((540, 960), (pa.Width, pa.Height));
            ScreenshotCheck.AssertShowsAScene(pa);
            ScreenshotCheck.AssertShowsAScene(pb);
            // The heading is the same in both; the loop list's rows are not.
            Assert.Equal(0, Difference(pa, pb, 30, 20, 510, 80));
            Assert.True(Difference(pa, pb, 44, 240, 246, 770) > 0.05, "the loop list looks the same after the drag");
        }
        finally { Directory.Delete(dir, true); }
    }
}
