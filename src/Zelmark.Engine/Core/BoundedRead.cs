using System.Globalization;
using System.Text;

namespace Zelmark.Engine;

/// <summary>
/// Reads a whole file of a kind that is small when sound, up to a bound: a file beyond it (a damaged disk, a
/// wrong file in its place, a device) is an <see cref="IOException"/> that says so, where reading it all would
/// take the memory of the machine or stop the game with an error nobody catches.
/// </summary>
public static class BoundedRead
{
    public const long Megabyte = 1 << 20;

    /// <summary>The file's bytes; an <see cref="IOException"/> when it holds more than <paramref name="max"/>.</summary>
    public static byte[] Bytes(string path, long max)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // A device or a pipe says its length is 0: the bound holds whatever the length says.
        long said = fs.CanSeek ? fs.Length : 0;
        if (said > max) throw TooLarge(path, said, max);
        var buf = new byte[(int)Math.Min(max + 1, said > 0 ? said + 1 : Math.Min(max + 1, 1 << 16))];
        int n = 0;
        while (true)
        {
            if (n == buf.Length)
            {
                if (buf.Length > max) throw TooLarge(path, -1, max);
                Array.Resize(ref buf, (int)Math.Min(max + 1, (long)buf.Length * 2));
            }
            int got = fs.Read(buf, n, buf.Length - n);
            if (got == 0) break;
            n += got;
        }
        if (n > max) throw TooLarge(path, -1, max);
        if (n != buf.Length) Array.Resize(ref buf, n);
        return buf;
    }

    /// <summary>The file's text as <see cref="File.ReadAllText(string)"/> reads it (a byte order mark picks the encoding, else UTF-8).</summary>
    public static string Text(string path, long max)
    {
        var bytes = Bytes(path, max);
        using var r = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return r.ReadToEnd();
    }

    static IOException TooLarge(string path, long size, long max) =>
        new(path + " is " + (size >= 0 ? size.ToString(CultureInfo.InvariantCulture) : "more than " + max.ToString(CultureInfo.InvariantCulture))
            + " bytes, too large for its kind (at most " + max.ToString(CultureInfo.InvariantCulture) + ")");
}
