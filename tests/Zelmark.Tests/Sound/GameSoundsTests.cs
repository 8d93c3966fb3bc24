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

    /// <summary>The first bytes of the SHA-256 of each sound's 16-bit samples as the game makes them.</summary>
    public static TheoryData<string, string> Known() => new()
    {
        { "bg", "60B35002B0F16D9E" },
        { "bomb", "4979E487BF7B5C31" },
        { "victory", "7312BF28F18E72F9" },
        { "capture", "EABFCD2FE496C33B" },
        { "line", "CC9C0FD75C0AB480" },
        { "refuse", "0237E3A1BEEC7540" },
        { "cut", "10CBE523AA3A981D" },
        { "click", "4989F9D00A5AEC7A" },
        { "coin", "1021E0B38E7FD2B4" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Each_sound_is_made_as_it_always_was_and_once_for_every_clip_of_it(string name, string hash)
    {
        var clip = GameSounds.Make(name)!;
        var pcm = clip.Samples!;
        // Those made afresh, to the last sample: what is kept is no other sound's and no stale copy.
        Assert.True(brio.Synth.Dsp.ToPcm16(made.Value[name].S).AsSpan().SequenceEqual(pcm), name + " differs from a fresh make");
        Assert.Equal(hash, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan())))[..16]);
        // Another clip of it takes the same samples instead of making them again.
        var again = GameSounds.Make(name)!;
        Assert.NotSame(clip, again);
        Assert.Same(pcm, again.Samples);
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
