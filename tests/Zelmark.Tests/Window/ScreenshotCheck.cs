namespace Zelmark.Tests.Window;

/// <summary>Tells a picture of a scene from a blank or single-colour window.</summary>
internal static class ScreenshotCheck
{
    public static void AssertShowsAScene(PngDecoder.Picture pic)
    {
        var counts = new Dictionary<uint, int>();
        double sum = 0, sumSq = 0;
        int n = pic.Width * pic.Height;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                uint c = pic.Pixel(x, y) | 0xFF; // alpha aside
                counts[c] = counts.GetValueOrDefault(c) + 1;
                int o = (y * pic.Width + x) * 4;
                double lum = 0.299 * pic.Rgba[o] + 0.587 * pic.Rgba[o + 1] + 0.114 * pic.Rgba[o + 2];
                sum += lum; sumSq += lum * lum;
            }
        double mean = sum / n, stddev = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        double dominant = counts.Values.Max() / (double)n;
        Assert.True(counts.Count >= 64, "only " + counts.Count + " distinct colours: blank or flat picture");
        Assert.True(dominant < 0.9, $"one colour covers {dominant:P0} of the picture");
        Assert.True(stddev > 8, $"brightness hardly varies (standard deviation {stddev:0.0})");
    }
}
