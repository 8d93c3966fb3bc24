/*
 * Turns PNG bytes into RGBA8 pixels in three passes. Decode walks the chunks, keeping the header
 * fields, palette and transparency table and joining the compressed data. It then checks the
 * header and inflates the data into one buffer. Last, it undoes each row's filter and widens the
 * row to four bytes per pixel, top to bottom because a filter can refer to the row above. No state
 * is kept between calls.
 */
using System.IO.Compression;

namespace Zelmark.Engine;

/// <summary>A decoded picture: RGBA8 pixels, row 0 at the top.</summary>
public sealed record PngImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return (Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]);
    }
}

/// <summary>
/// Reads non-interlaced PNG files of 8 bits per channel (grey, grey + alpha, RGB, RGBA, palette): what our
/// writer and Raylib's screenshots produce. Anything else is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngReader
{
    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || file[0] != 0x89 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
            throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = (int)ReadBE(file, pos);
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            // A length with its top bit set turns negative in the cast and is refused here. The
            // extra 4 is the CRC after the data, which is stepped over and not compared.
            if (len < 0 || data + len + 4 > file.Length) throw new InvalidDataException("truncated PNG chunk " + type);
            switch (type)
            {
                case "IHDR":
                    width = (int)ReadBE(file, data); height = (int)ReadBE(file, data + 4);
                    bitDepth = file[data + 8]; colorType = file[data + 9]; interlace = file[data + 12];
                    break;
                case "PLTE": palette = file.AsSpan(data, len).ToArray(); break;
                case "tRNS": trns = file.AsSpan(data, len).ToArray(); break;
                // The image data may be split over several IDAT chunks; together they form one
                // zlib stream, so they are joined before inflating.
                case "IDAT": idat.Write(file, data, len); break;
            }
            pos = data + len + 4;
            if (type == "IEND") break;
        }
        // Also catches a file without IHDR, whose sizes are still 0. The cap of 2^28 pixels keeps
        // the RGBA buffer at 2^30 bytes or less, within an int.
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 28) throw new InvalidDataException("bad PNG size");
        if (bitDepth != 8) throw new InvalidDataException("only 8-bit PNG channels are read");
        if (interlace != 0) throw new InvalidDataException("interlaced PNG files are not read");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("bad PNG colour type") };
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette PNG without a palette");

        int stride = width * channels;
        // Each row has one filter byte in front: 2 × 3 RGB pixels give a stride of 6 and 3 × 7 =
        // 21 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw new InvalidDataException("truncated PNG image data");
                got += n;
            }
        }
        var cur = new byte[stride];
        // Stays zero for the first row, which has nothing above it. The two buffers swap after
        // each row, so cur holds old bytes until they are overwritten.
        var prev = new byte[stride];
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            int filter = raw[o];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[o + 1 + i];
                // Neighbours are unfiltered bytes of the same channel: a to the left, b above, c
                // above left. Left of the first pixel they count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG row filter"),
                };
            }
            for (int xi = 0; xi < width; xi++)
            {
                int d = (y * width + xi) * 4, s = xi * channels;
                switch (colorType)
                {
                    case 0: px[d] = px[d + 1] = px[d + 2] = cur[s]; px[d + 3] = 255; break;
                    case 4: px[d] = px[d + 1] = px[d + 2] = cur[s]; px[d + 3] = cur[s + 1]; break;
                    case 2: px[d] = cur[s]; px[d + 1] = cur[s + 1]; px[d + 2] = cur[s + 2]; px[d + 3] = 255; break;
                    case 6: px[d] = cur[s]; px[d + 1] = cur[s + 1]; px[d + 2] = cur[s + 2]; px[d + 3] = cur[s + 3]; break;
                    case 3:
                        int k = cur[s];
                        // Entry k takes three bytes, so index 5 needs a palette of at least 18.
                        if (k * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG palette index out of range");
                        px[d] = palette[k * 3]; px[d + 1] = palette[k * 3 + 1]; px[d + 2] = palette[k * 3 + 2];
                        // The transparency table may be shorter than the palette; entries past its
                        // end are opaque.
                        px[d + 3] = trns != null && k < trns.Length ? trns[k] : (byte)255;
                        break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        return new PngImage(width, height, px);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With a = 50, b = 60,
        // c = 50 the estimate is 60, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static uint ReadBE(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
}
