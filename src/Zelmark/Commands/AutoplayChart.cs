using System.IO.Compression;
using System.Text;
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
        for (float t = 60; t < maxT; t += 60)
        {
            int y = baseY - (int)(t / maxT * plotH);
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
        File.WriteAllBytes(path, Png(w, h, px));
    }

    /// <summary>An RGBA8 picture as PNG bytes.</summary>
    public static byte[] Png(int w, int h, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * w * 4, w * 4);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BE(crc, 0, Crc(td));
        s.Write(crc);
    }

    static uint[]? table;

    static uint Crc(byte[] d)
    {
        if (table == null)
        {
            table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
        }
        uint crc = 0xFFFFFFFFu;
        foreach (var b in d) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
