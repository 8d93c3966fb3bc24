using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>
/// The autoplay report as a picture: one column group a level, one bar a seed; the bar's height is the play
/// time, green for a win (brighter with more stars), red for a loss, grey for an error. A faint line every
/// 60 s of play time and a tick under every fifth level.
/// </summary>
public static class AutoplayChart
{
    public static void Write(string path, IReadOnlyList<GMAutoplay.Result> results, int seeds)
    {
        var levels = results.Select(r => r.Level).Distinct().OrderBy(l => l).ToList();
        int bar = 6, gap = 4, group = seeds * bar + gap, margin = 12, plotH = 240;
        int w = Math.Max(64, margin * 2 + levels.Count * group), h = plotH + margin * 2 + 8;
        var px = new byte[w * h * 4];
        void Set(int x, int y, (byte R, byte G, byte B) c)
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            int i = (y * w + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
        }
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) Set(x, y, (24, 26, 32));
        float maxT = Math.Max(60f, results.Count == 0 ? 60f : results.Max(r => r.PlayTime));
        int baseY = margin + plotH;
        for (int k = 1; k * 60f < maxT && k < 1000; k++)
        {
            int y = baseY - (int)(k * 60f / maxT * plotH);
            for (int x = margin; x < w - margin; x += 2) Set(x, y, (60, 64, 76));
        }
        for (int x = margin; x < w - margin; x++) Set(x, baseY, (140, 144, 156));
        for (int li = 0; li < levels.Count; li++)
        {
            int gx = margin + li * group;
            if (levels[li] % 5 == 0) for (int y = baseY + 1; y < baseY + 6; y++) Set(gx, y, (200, 200, 210));
            foreach (var r in results.Where(r => r.Level == levels[li]))
            {
                int bx = gx + (r.Seed - 1) % seeds * bar;
                int bh = r.Error != null ? plotH / 8 : Math.Max(2, (int)(r.PlayTime / maxT * plotH));
                (byte, byte, byte) c = r.Error != null ? ((byte)120, (byte)120, (byte)120)
                    : r.Won ? ((byte)40, (byte)(110 + 14 * r.Stars), (byte)70) : ((byte)210, (byte)60, (byte)50);
                for (int y = baseY - bh; y < baseY; y++)
                    for (int x = bx; x < bx + bar - 1; x++) Set(x, y, c);
            }
        }
        File.WriteAllBytes(path, PngWriter.Encode(px, w, h));
    }
}
