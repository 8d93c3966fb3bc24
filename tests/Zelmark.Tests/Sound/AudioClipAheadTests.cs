/*
 * Checks that a clip whose samples are made early through MakeAhead matches one made on first
 * read, and that a maker's exception waits for the reader.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Sound;

public class AudioClipAheadTests
{
    [Fact]
    public void Samples_made_ahead_are_those_made_in_place_and_a_failure_is_not_lost()
    {
        static short[] Tone()
        {
            // 3200 values at 16000 a second over two channels are 0.1 s.
            var s = new short[3200];
            for (int i = 0; i < s.Length; i++) s[i] = (short)(8000 * MathF.Sin(i * 0.05f));
            return s;
        }
        var inPlace = AudioClip.FromSamples("tone", 16000, 2, 0f, Tone);
        var ahead = AudioClip.FromSamples("tone", 16000, 2, 0f, Tone);
        ahead.MakeAhead();
        Assert.Equal(inPlace.Samples, ahead.Samples);
        Assert.Equal(0.1f, ahead.Length, 4);
        var made = ahead.Samples;
        ahead.MakeAhead(); // made: nothing more to do
        Assert.Same(made, ahead.Samples);

        var broken = AudioClip.FromSamples("broken", 16000, 1, 1f, () => throw new InvalidOperationException("synth failed"));
        // MakeAhead itself must not throw; reading Samples does.
        broken.MakeAhead();
        Assert.Equal("synth failed", Assert.Throws<InvalidOperationException>(() => broken.Samples).Message);
    }
}
