using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Sound;

public class GameSoundsTests
{
    /// <summary>Every sound made once for the whole class: name → (rate, channels, samples in -1..1).</summary>
    static readonly Lazy<Dictionary<string, (int Rate, int Channels, float[] S)>> made = new(() =>
        GameSounds.All.ToDictionary(s => s.Name, s => (s.Rate, s.Channels, s.Make())));

    public static TheoryData<string, float, float> Lengths() => new()
    {
        // name, shortest and longest acceptable length in seconds
        { "bg", 60f, 120f },
        { "bomb", 0.1f, 0.4f },
        { "victory", 1.5f, 4f },
        { "capture", 0.2f, 1f },
        { "line", 0.08f, 0.3f },
        { "refuse", 0.15f, 0.5f },
        { "cut", 0.1f, 0.4f },
        { "click", 0.03f, 0.12f },
        { "coin", 0.15f, 0.6f },
    };

    static float Peak(float[] s) => s.Max(MathF.Abs);
    static float Rms(float[] s) => MathF.Sqrt(s.Average(v => v * v));

    static float[] Channel(float[] s, int channels, int c)
    {
        var r = new float[s.Length / channels];
        for (int i = 0; i < r.Length; i++) r[i] = s[i * channels + c];
        return r;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_sound_has_its_length_is_heard_and_stays_clear_of_full_scale(string name, float min, float max)
    {
        Assert.Contains(GameSounds.All, s => s.Name == name);
        var (rate, channels, s) = made.Value[name];
        float seconds = s.Length / (float)(rate * channels);
        Assert.InRange(seconds, min, max);
        var declared = GameSounds.All.First(x => x.Name == name).Seconds;
        Assert.Equal(declared, seconds, 2);
        Assert.True(Peak(s) >= 0.1f, name + " is too quiet: peak " + Peak(s));
        Assert.True(Rms(s) >= 0.01f, name + " is nearly silent: rms " + Rms(s));
        Assert.True(Peak(s) <= 0.6f, name + " peaks at " + Peak(s));
        Assert.DoesNotContain(s, v => float.IsNaN(v) || float.IsInfinity(v));
        // 16 bits keep it as made: nothing wraps or saturates on the way.
        var pcm = brio.Synth.Dsp.ToPcm16(s);
        Assert.True(pcm.Max(v => Math.Abs((int)v)) < 32767 * 0.61);
    }

    [Theory]
    [InlineData("bomb")]
    [InlineData("victory")]
    [InlineData("capture")]
    [InlineData("line")]
    [InlineData("refuse")]
    [InlineData("cut")]
    [InlineData("click")]
    [InlineData("coin")]
    public void A_short_sound_starts_and_ends_at_rest(string name)
    {
        var (rate, _, s) = made.Value[name];
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The last few milliseconds only fade: no sample there is near the sound's peak.
        int tail = rate / 200;
        Assert.True(s[^tail..].Max(MathF.Abs) < 0.25f * Peak(s), name + " is cut off at the end");
    }

    [Fact]
    public void The_music_loops_without_a_click_at_the_seam()
    {
        var (_, channels, s) = made.Value["bg"];
        Assert.Equal(2, channels);
        for (int c = 0; c < channels; c++)
        {
            var x = Channel(s, channels, c);
            double sum = 0;
            for (int i = 1; i < x.Length; i++) sum += (x[i] - x[i - 1]) * (x[i] - x[i - 1]);
            float step = (float)Math.Sqrt(sum / (x.Length - 1));
            float seam = MathF.Abs(x[0] - x[^1]);
            Assert.True(seam <= 3f * step, $"channel {c}: the seam jumps {seam}, a typical step is {step}");
            // Level just before and just after the seam match: no note stops dead or starts from nothing there.
            int w = x.Length / 200;
            float before = Rms(x[^w..]), after = Rms(x[..w]);
            Assert.InRange(after / before, 0.5f, 2f);
        }
    }

    /// <summary>
    /// Each sound's sample count and its fingerprint: the 16-bit samples set against four fixed series of random
    /// signs, each sum divided by the square root of the count. A sample that rounds one step apart on another
    /// processor or runtime moves a figure by well under one; a sound changed anywhere (a note, a shift by one
    /// sample, a louder or softer part) moves it by about the change's own loudness, hundreds or thousands.
    /// </summary>
    public static TheoryData<string, int, string> Known() => new()
    {
        { "bg", 4096000, "-1634 872 2500 -17" },
        { "bomb", 10584, "2055 -2591 895 -901" },
        { "victory", 123480, "833 1512 5203 -817" },
        { "capture", 30870, "5527 1782 -511 -600" },
        { "line", 7497, "-1079 -3153 -3298 -1697" },
        { "refuse", 13230, "2171 5561 -2316 666" },
        { "cut", 9702, "-399 653 1662 -654" },
        { "click", 3087, "1729 490 -968 -2644" },
        { "coin", 19845, "273 1929 -844 1318" },
    };

    /// <summary>How far a figure may move before the sound counts as changed.</summary>
    const int Tolerance = 4;

    static int[] Fingerprint(short[] pcm)
    {
        var sums = new double[4];
        ulong x = 0x9E3779B97F4A7C15UL;
        foreach (short v in pcm)
        {
            x ^= x << 13; x ^= x >> 7; x ^= x << 17;
            for (int k = 0; k < 4; k++) sums[k] += ((x >> (8 * k)) & 1) == 0 ? v : -v;
        }
        return sums.Select(t => (int)Math.Round(t / Math.Sqrt(pcm.Length))).ToArray();
    }

    [Theory]
    [MemberData(nameof(Known))]
    public void Each_sound_is_made_as_it_always_was_and_once_for_every_clip_of_it(string name, int count, string figures)
    {
        var clip = GameSounds.Make(name)!;
        var pcm = clip.Samples!;
        // Those made afresh, to the last sample: what is kept is no other sound's and no stale copy.
        Assert.True(brio.Synth.Dsp.ToPcm16(made.Value[name].S).AsSpan().SequenceEqual(pcm), name + " differs from a fresh make");
        Assert.Equal(count, pcm.Length);
        var expected = figures.Split(' ').Select(int.Parse).ToArray();
        var actual = Fingerprint(pcm);
        Assert.True(expected.Zip(actual).All(p => Math.Abs(p.First - p.Second) <= Tolerance),
            name + ": fingerprint " + string.Join(' ', actual) + ", kept " + figures);
        // Another clip of it takes the same samples instead of making them again.
        var again = GameSounds.Make(name)!;
        Assert.NotSame(clip, again);
        Assert.Same(pcm, again.Samples);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("coin")]
    public void The_fingerprint_holds_a_step_of_rounding_and_catches_a_small_change(string name)
    {
        var pcm = GameSounds.Make(name)!.Samples!;
        var kept = Fingerprint(pcm);
        static bool Near(int[] a, int[] b) => a.Zip(b).All(p => Math.Abs(p.First - p.Second) <= Tolerance);
        // Every sample one step off, up or down as a hash of its place says: the same sound.
        var rounded = pcm.Select((v, i) => (short)Math.Clamp(v + ((i * 2654435761u >> 16) % 3) - 1, short.MinValue, short.MaxValue)).ToArray();
        Assert.True(Near(kept, Fingerprint(rounded)));
        // Moved by one sample, quieter by a tenth, or a hundredth of it played twice as loud: another sound.
        var shifted = pcm.Skip(1).Append((short)0).ToArray();
        var quieter = pcm.Select(v => (short)(v * 9 / 10)).ToArray();
        var part = pcm.Select((v, i) => i >= pcm.Length / 2 && i < pcm.Length / 2 + pcm.Length / 100 ? (short)Math.Clamp(v * 2, short.MinValue, short.MaxValue) : v).ToArray();
        foreach (var (what, changed) in new[] { ("shifted", shifted), ("quieter", quieter), ("part louder", part) })
            Assert.False(Near(kept, Fingerprint(changed)), what + ": " + string.Join(' ', Fingerprint(changed)) + " against " + string.Join(' ', kept));
    }

    [Fact]
    public void The_player_loads_our_sounds_lazily_unless_a_clip_of_the_name_is_there()
    {
        using var env = new TestEnv();
        var mine = new AudioClip { Name = "mine", Length = 1f };
        Resources.RegisterAsset("Audio/coin", mine);
        try { LoadsOurs(mine); }
        finally { Resources.RegisterAsset("Audio/coin", GameSounds.Make("coin")!); } // registrations outlive a test
    }

    static void LoadsOurs(AudioClip mine)
    {
        foreach (var (name, rate, channels, seconds, _) in GameSounds.All)
        {
            var clip = PublicAudioPlayer.LoadClip(name)!;
            if (name == "coin") { Assert.Same(mine, clip); continue; }
            Assert.True(clip.IsMade, name);
            Assert.Equal(seconds, clip.Length, 2);
            Assert.Equal((rate, channels), (clip.SampleRate, clip.Channels));
            Assert.Same(clip, Resources.Load<AudioClip>("Audio/" + name));
        }
        var click = PublicAudioPlayer.LoadClip("click")!;
        Assert.Equal(made.Value["click"].S.Length, click.Samples!.Length);
        Assert.Null(GameSounds.Make("nothing"));
        Assert.Null(PublicAudioPlayer.LoadClip("nothing"));
    }

    /// <summary>
    /// A busy stretch of play mixed as the device would: the music at its volume, hits at 30 a second (at
    /// most 8 at once, as the audio manager allows), captures, lines, a cut and a refusal, button presses,
    /// a shower of coins and the victory at the end. Nothing reaches full scale.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Many_sounds_together_stay_under_full_scale(int seed)
    {
        const int rate = 44100;
        float seconds = 6f;
        int n = (int)(seconds * rate);
        var mix = new float[n];
        // Music, resampled by nearest sample (enough for levels): the louder channel at each moment.
        var (mRate, _, bg) = made.Value["bg"];
        int offset = new Random(seed).Next(bg.Length / 2 / mRate - 10) * mRate;
        for (int i = 0; i < n; i++)
        {
            int j = (offset + (int)((long)i * mRate / rate)) * 2;
            mix[i] = 0.7f * (MathF.Abs(bg[j]) > MathF.Abs(bg[j + 1]) ? bg[j] : bg[j + 1]);
        }
        var rnd = new Random(seed);
        var ends = new List<float>();
        void Add(string name, float at)
        {
            var s = made.Value[name].S;
            if (name == "bomb")
            {
                ends.RemoveAll(e => e <= at);
                if (ends.Count >= 8) return;
                ends.Add(at + s.Length / (float)rate);
            }
            int i0 = (int)(at * rate);
            for (int i = 0; i < s.Length && i0 + i < n; i++) mix[i0 + i] += s[i];
        }
        var hits = new List<float>();
        for (int k = 0; k < 30 * 4; k++) hits.Add((float)rnd.NextDouble() * 4f);
        hits.Sort();
        foreach (var t in hits) Add("bomb", t);
        foreach (var t in new[] { 0.5f, 1.7f, 3.2f }) Add("capture", t + (float)rnd.NextDouble() * 0.2f);
        Add("line", 0.3f); Add("line", 2.2f); Add("refuse", 1.1f); Add("cut", 2.9f);
        for (int k = 0; k < 3; k++) Add("click", 4.1f + k * 0.4f);
        for (int k = 0; k < 10; k++) Add("coin", 4.3f + k * 0.05f + (float)rnd.NextDouble() * 0.03f);
        Add("victory", 4f);
        float peak = mix.Max(MathF.Abs);
        Assert.True(peak < 0.95f, "the mix peaks at " + peak);
        Assert.True(peak > 0.3f, "the mix is hardly heard: " + peak);
    }
}
