using Zelmark.Game;
using BenchmarkDotNet.Attributes;
using brio;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// The game's sounds: making the music loop (paid once, on the first audible play at start-up) and the short
/// sounds, and the cost of a hit played during a clash (the audio manager's bookkeeping on the silent
/// backend, a frame of it included), which must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    HeadlessHost host = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameStatics.Reset();
        host = new HeadlessHost(1f / 60f, fresh: false);
        for (int i = 0; i < 600; i++) Hit();
    }

    [Benchmark(Description = "make the music loop (64 s, stereo)")]
    public float[] Music() => brio.Synth.Music.Render();

    [Benchmark(Description = "make every short sound")]
    public int Effects()
    {
        int n = 0;
        foreach (var s in GameSounds.All)
            if (s.Name != GameSounds.Music) n += s.Make().Length;
        return n;
    }

    [Benchmark(Description = "a hit in a clash (two a frame, and the frame)")]
    public void Hit()
    {
        PublicAudioPlayer.PlaySound(GameSounds.Bomb, false);
        PublicAudioPlayer.PlaySound(GameSounds.Bomb, false);
        if (++frame % 2 == 0) host.Step();
    }
}
