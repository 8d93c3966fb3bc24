namespace Zelmark.Engine;

/// <summary>Reads the playing time of WAV and Ogg Vorbis files from their headers.</summary>
public static class AudioClipInfo
{
    /// <summary>Seconds, or 0 when the file cannot be read.</summary>
    public static float Length(string path)
    {
        try
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext == ".wav") return WavLength(File.ReadAllBytes(path));
            if (ext == ".ogg") return OggLength(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0f;
    }

    public static float WavLength(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W') return 0f;
        // Positions in long: a chunk size near the largest int ran the next position negative.
        long pos = 12;
        int byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int at = (int)pos;
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            if (size < 0) return 0f;
            if (id == "fmt " && at + 20 <= b.Length) byteRate = BitConverter.ToInt32(b, at + 16);
            if (id == "data") return byteRate > 0 ? Math.Min(size, b.Length - at - 8) / (float)byteRate : 0f;
            pos += 8L + size + (size & 1);
        }
        return 0f;
    }

    static float OggLength(string path)
    {
        using var fs = File.OpenRead(path);
        var head = new byte[64];
        if (fs.Read(head, 0, head.Length) < 40) return 0f;
        // First page: the Vorbis identification header carries the sample rate.
        int segs = head[26];
        int p = 27 + segs;
        if (p + 16 > head.Length || head[p] != 1 || head[p + 1] != 'v') return 0f;
        int rate = BitConverter.ToInt32(head, p + 12);
        if (rate <= 0) return 0f;
        // Last page: its granule position is the total number of samples.
        long tail = Math.Min(fs.Length, 65536);
        fs.Seek(-tail, SeekOrigin.End);
        var end = new byte[tail];
        int n = fs.Read(end, 0, end.Length);
        for (int i = n - 14; i >= 0; i--)
            if (end[i] == 'O' && end[i + 1] == 'g' && end[i + 2] == 'g' && end[i + 3] == 'S')
                // A page with no finished packet says -1: no length known.
                return Math.Max(0, BitConverter.ToInt64(end, i + 6)) / (float)rate;
        return 0f;
    }
}
