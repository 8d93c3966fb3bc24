/*
 * Encodes made clips as WAV images and has Raylib decode them, to show that the format, the sample
 * count and the samples survive. The decoded wave is then exported to a temporary file, whose data
 * chunk must match the made samples byte for byte. The wave is native memory and is unloaded in a
 * finally, as the file is deleted in one.
 */
using brio;
using Zelmark.Engine;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Tests.Sound;

public class WavTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("bg")]
    public void A_made_clip_reaches_the_audio_library_as_it_was_made(string name)
    {
        var clip = GameSounds.Make(name)!;
        var samples = clip.Samples!;
        var image = Wav.Encode(samples, clip.SampleRate, clip.Channels);
        Assert.Equal(clip.Length, AudioClipInfo.WavLength(image), 3);
        // Decoding needs no sound device: the library reads back what the game hands it.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var wave = RL.LoadWaveFromMemory(".wav", image);
        try
        {
            Assert.Equal(((uint)clip.SampleRate, 16u, (uint)clip.Channels), (wave.SampleRate, wave.SampleSize, wave.Channels));
            // Samples of all channels lie in one array, so 1000 values in two channels count as
            // 500.
            Assert.Equal((uint)(samples.Length / clip.Channels), wave.SampleCount);
            // Written back out by the library, the samples are the ones made.
            var back = Path.Combine(Path.GetTempPath(), "zelmark-wav-" + Guid.NewGuid().ToString("N") + ".wav");
            try
            {
                Assert.True(RL.ExportWave(wave, back));
                Assert.True(DataChunk(File.ReadAllBytes(back)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).ToArray()));
            }
            finally { File.Delete(back); }
        }
        finally { RL.UnloadWave(wave); }
    }

    /// <summary>
    /// Walks the chunks after the 12-byte RIFF header: four bytes of name, four of size, then the
    /// content. An odd size is followed by a pad byte, so a chunk of 5 bytes at 12 puts the next at
    /// 12 + 8 + 5 + 1 = 26. Without a data chunk the result is empty and the comparison fails for a
    /// clip that has samples.
    /// </summary>
    static byte[] DataChunk(byte[] b)
    {
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            int size = BitConverter.ToInt32(b, pos + 4);
            if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a') return b.AsSpan(pos + 8, size).ToArray();
            pos += 8 + size + (size & 1);
        }
        return Array.Empty<byte>();
    }
}
