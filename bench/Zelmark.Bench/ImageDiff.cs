using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// <c>image-diff A.png B.png [diff.png]</c>: how far two screenshots differ (largest channel difference,
/// pixels off by more than 2 and by more than 24 levels); the optional picture marks the differing pixels in red.
/// Exit code 1 when the sizes differ.
/// </summary>
public static class ImageDiff
{
    public static int Run(string[] args)
    {
        var a = PngReader.Read(args[1]);
        var b = PngReader.Read(args[2]);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
            return 1;
        }
        int max = 0, small = 0, large = 0;
        var marks = new byte[a.Pixels.Length];
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]));
            max = Math.Max(max, d);
            if (d > 2) small++;
            if (d > 24) large++;
            byte g = (byte)((a.Pixels[i] + a.Pixels[i + 1] + a.Pixels[i + 2]) / 6);
            marks[i] = d > 2 ? (byte)255 : g; marks[i + 1] = d > 2 ? (byte)0 : g; marks[i + 2] = d > 2 ? (byte)0 : g; marks[i + 3] = 255;
        }
        int n = a.Width * a.Height;
        Console.WriteLine($"{Path.GetFileName(args[1])} vs {Path.GetFileName(args[2])}: largest difference {max}/255; {small} pixels ({100.0 * small / n:0.###} %) differ by more than 2, {large} by more than 24");
        if (args.Length > 3) PngWriter.Write(args[3], marks, a.Width, a.Height);
        return 0;
    }
}

/// <summary><c>image-crop IN.png X Y W H SCALE OUT.png</c>: a rectangle of a screenshot, enlarged, to look at closely.</summary>
public static class ImageCrop
{
    public static int Run(string[] a)
    {
        var img = PngReader.Read(a[1]);
        int x0 = int.Parse(a[2]), y0 = int.Parse(a[3]), w = int.Parse(a[4]), h = int.Parse(a[5]), k = int.Parse(a[6]);
        var px = new byte[w * k * h * k * 4];
        for (int y = 0; y < h * k; y++)
            for (int x = 0; x < w * k; x++)
            {
                int sx = Math.Clamp(x0 + x / k, 0, img.Width - 1), sy = Math.Clamp(y0 + y / k, 0, img.Height - 1);
                Array.Copy(img.Pixels, (sy * img.Width + sx) * 4, px, (y * w * k + x) * 4, 4);
            }
        PngWriter.Write(a[7], px, w * k, h * k);
        return 0;
    }
}
