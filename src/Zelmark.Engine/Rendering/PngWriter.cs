/*
 * Builds a PNG in memory from a signature and three chunks: header, image data, end mark. Encode
 * filters and compresses the rows, Chunk frames each part with its length and checksum, and Crc32
 * supplies that checksum from a table built once. Write encodes first and only then touches the
 * disk, so refused arguments leave no folder or file behind.
 */
using System.IO.Compression;

namespace Zelmark.Engine;

/// <summary>Writes RGBA8 pixels (row 0 at the top) as a PNG file: one IDAT chunk, zlib-compressed rows.</summary>
public static class PngWriter
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer smaller than width × height × 4", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, as that flushes the last compressed
            // bytes; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                var line = new byte[stride + 1];
                var prev = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // Up filter: cheap and shrinks smooth pictures well.
                    line[0] = 2;
                    int o = y * stride;
                    // Differences wrap modulo 256: 4 below 250 is stored as 10, and a reader gets
                    // 10 + 250 = 260, which is 4 again. The first row is stored unchanged because
                    // prev starts at zero.
                    for (int i = 0; i < stride; i++) line[i + 1] = (byte)(rgba[o + i] - prev[i]);
                    Buffer.BlockCopy(rgba, o, prev, 0, stride);
                    z.Write(line, 0, line.Length);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public static void Write(string path, byte[] rgba, int width, int height)
    {
        var data = Encode(rgba, width, height);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, data);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so it starts at offset 4
        // and carries on from one array to the next.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head, 4, 4), data, 0, data.Length) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBE(c, 0, crc);
        s.Write(c);
    }

    internal static void WriteBE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
}

/// <summary>CRC-32 of PNG chunks.</summary>
internal static class Crc32
{
    static readonly uint[] table = Make();

    static uint[] Make()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps per byte value, done ahead so that Update needs one lookup per
            // byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Works on the raw running value so that calls can be chained; the caller passes the all-ones
    /// start and inverts the final result.
    /// </summary>
    public static uint Update(uint crc, byte[] data, int offset, int count)
    {
        for (int i = offset; i < offset + count; i++) crc = table[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
