using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>Tells a picture of a scene from a blank or single-colour window, and finds colours in bands of it.</summary>
internal static class ScreenshotCheck
{
    public static void AssertShowsAScene(PngImage pic)
    {
        var counts = new Dictionary<int, int>();
        double sum = 0, sumSq = 0;
        int n = pic.Width * pic.Height;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var (r, g, b, _) = pic.GetPixel(x, y);
                int c = r << 16 | g << 8 | b;
                counts[c] = counts.GetValueOrDefault(c) + 1;
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum; sumSq += lum * lum;
            }
        double mean = sum / n, stddev = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        double dominant = counts.Values.Max() / (double)n;
        Assert.True(counts.Count >= 64, "only " + counts.Count + " distinct colours: blank or flat picture");
        Assert.True(dominant < 0.9, $"one colour covers {dominant:P0} of the picture");
        Assert.True(stddev > 8, $"brightness hardly varies (standard deviation {stddev:0.0})");
    }

    /// <summary>Pixels between two heights (fractions of the picture, from the top) that match.</summary>
    public static int Count(PngImage pic, float fromTop, float toTop, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = (int)(fromTop * pic.Height); y < (int)(toTop * pic.Height); y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var (r, g, b, _) = pic.GetPixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
