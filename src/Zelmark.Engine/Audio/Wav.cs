/*
 * Builds a 44-byte header and the samples in one array, which Write saves to disk for a clip made
 * by code.
 */
namespace Zelmark.Engine;

/// <summary>Writes 16-bit PCM as a WAV file image.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(b));
        // The RIFF size leaves out its own first 8 bytes: 3 samples make a 50-byte array, so 42.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(sampleRate); w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        w.Flush();
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples).CopyTo(b.AsSpan(44));
        // BinaryWriter is little-endian on every machine, but the samples were copied in machine
        // order.
        if (!BitConverter.IsLittleEndian)
            for (int i = 44; i + 1 < b.Length; i += 2) (b[i], b[i + 1]) = (b[i + 1], b[i]);
        return b;
    }

    public static void Write(string path, AudioClip clip)
    {
        // May run the clip's generator or wait for it; a file clip throws before the path is
        // touched.
        var s = clip.Samples ?? throw new ArgumentException("clip " + clip.Name + " has no samples of its own");
        File.WriteAllBytes(path, Encode(s, clip.SampleRate, clip.Channels));
    }
}
