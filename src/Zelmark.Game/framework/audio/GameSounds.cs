using brio.Synth;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// The game's own sounds, made by code into memory (on first audible play) and offered under "Audio/" + name
/// like any clip (<see cref="PublicAudioPlayer.LoadClip"/>).
/// </summary>
public static class GameSounds
{
    public const string Music = "bg";
    public const string Bomb = "bomb";
    public const string Victory = "victory";
    public const string Capture = "capture";
    public const string Line = "line";
    public const string Refuse = "refuse";
    public const string Cut = "cut";
    public const string Click = "click";
    public const string Coin = "coin";

    /// <summary>Every sound with its length in seconds and how it is made (interleaved samples).</summary>
    public static readonly IReadOnlyList<(string Name, int Rate, int Channels, float Seconds, Func<float[]> Make)> All = new[]
    {
        (Music, Synth.Music.Rate, 2, Synth.Music.Seconds, (Func<float[]>)(() => Synth.Music.Render())),
        (Bomb, Effects.Rate, 1, 0.24f, Effects.Bomb),
        (Victory, Effects.Rate, 1, 2.8f, Effects.Victory),
        (Capture, Effects.Rate, 1, 0.7f, Effects.Capture),
        (Line, Effects.Rate, 1, 0.17f, Effects.Line),
        (Refuse, Effects.Rate, 1, 0.3f, Effects.Refuse),
        (Cut, Effects.Rate, 1, 0.22f, Effects.Cut),
        (Click, Effects.Rate, 1, 0.07f, Effects.Click),
        (Coin, Effects.Rate, 1, 0.45f, Effects.Coin),
    };

    /// <summary>
    /// A fresh clip of the named sound (its samples made on first use), or null for a name of no sound of ours.
    /// The samples are made once a process and shared by every clip of the sound (the synthesis gives the
    /// same ones each time; nothing writes to them): a tool run or a fresh game in the same process, or a
    /// second clip of the music, does not make them again.
    /// </summary>
    public static AudioClip? Make(string name)
    {
        foreach (var s in All)
            if (s.Name == name)
            {
                var make = s.Make;
                var pcm = made.GetOrAdd(name, _ => new Lazy<short[]>(() => Dsp.ToPcm16(make())));
                return AudioClip.FromSamples(s.Name, s.Rate, s.Channels, s.Seconds, () => pcm.Value);
            }
        return null;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<short[]>> made = new();
}
