/*
 * Checks how AudioController turns play calls into voices, volumes and pans, and tests the parts
 * around it: the silent backend, the device check and the lengths read from WAV and Ogg headers.
 * Controller tests create a TestEnv, call Setup to install a RecordingBackend, move time with
 * env.Host.Step at 60 frames a second, and then read what the backend recorded for a voice. The
 * backend and the listener position are static state of Audio, so tests that replace them call
 * Audio.ResetForTests in a finally block; without it they would leak into later tests.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Sound;

public class AudioControllerTests
{
    /// <summary>
    /// Category 0 is the music one, with a volume of 0.7, and category 1 holds the sounds. The
    /// listener is pinned at the origin, so distances can be read straight off the positions and no
    /// camera is needed. Only "bg" loops. The caller owns the cleanup of Audio.
    /// </summary>
    static (AudioController, RecordingBackend) Setup()
    {
        var rec = new RecordingBackend();
        Audio.Use(rec);
        Audio.ListenerPosition = Vector3.Zero;
        var ctl = new SceneObject("audio").AddComponent<AudioController>();
        ctl.AddToCategory(ctl.AudioCategories[1], new AudioClip { Name = "bomb", Length = 0.5f }, "bomb");
        ctl.AddToCategory(ctl.AudioCategories[0], new AudioClip { Name = "bg", Length = 60f }, "bg").Loop = true;
        ctl.AddToCategory(ctl.AudioCategories[0], new AudioClip { Name = "win", Length = 60f }, "win");
        return (ctl, rec);
    }

    [Fact]
    public void Sounds_respect_the_replay_gap_and_the_category_volume()
    {
        using var env = new TestEnv();
        var (ctl, rec) = Setup();
        try
        {
            ctl.GetAudioItem("bomb")!.MinTimeBetweenPlayCalls = 0.15f;
            ctl.SetCategoryVolume("Sound", 0.5f);
            var first = ctl.Play("bomb");
            Assert.NotNull(first);
            env.Host.Step(6); // 0.1 s
            // The gap runs from the last play that went through. If this refused call restarted
            // it, the next one would come only 0.067 s later and be refused as well.
            Assert.Null(ctl.Play("bomb"));
            env.Host.Step(4); // 0.167 s
            Assert.NotNull(ctl.Play("bomb"));
            // The clip's own level is 1, so the voice carries just the category's 0.5.
            Assert.Equal(0.5f, rec.Last[first!.voice].Volume, 3);
            Assert.Null(ctl.Play("nothing"));
            Assert.Null(ctl.Play(""));

            // Adding an existing name again updates the item instead of making a second one.
            ctl.AddToCategory(ctl.AudioCategories[1], new AudioClip { Name = "bomb2" }, "bomb");
            Assert.Single(ctl.AudioCategories[1].AudioItems);
            Assert.Equal("bomb2", ctl.GetAudioItem("bomb")!.Clip!.Name);
        }
        finally { Audio.ResetForTests(); }
    }

    [Fact]
    public void Positional_sounds_fade_with_distance_and_pan_to_their_side()
    {
        using var env = new TestEnv();
        var (ctl, rec) = Setup();
        try
        {
            // Volume is full up to 5 units from the listener and falls in a straight line to
            // nothing at 40. So 2 units gives 1, 22.5 gives 1 - 17.5 / 35 = 0.5, and 100 stays at
            // 0 instead of going negative. All four plays fall in one frame, which works because
            // no replay gap is set here.
            var near = ctl.Play("bomb", new Vector3(-2, 0, 0))!;
            var mid = ctl.Play("bomb", new Vector3(22.5f, 0, 0))!;
            var far = ctl.Play("bomb", new Vector3(0, 0, 100))!;
            var flat = ctl.Play("bomb")!;
            Assert.Equal(1f, near.spatialBlend);
            Assert.Equal(0f, flat.spatialBlend);
            Assert.Equal(1f, rec.Last[near.voice].Volume, 3);
            Assert.True(rec.Last[near.voice].Pan < 0);
            Assert.Equal(0.5f, rec.Last[mid.voice].Volume, 2);
            Assert.True(rec.Last[mid.voice].Pan > 0);
            Assert.Equal(0f, rec.Last[far.voice].Volume, 3);
            // A sound played without a position ignores the listener: full volume, centred.
            Assert.Equal((1f, 0f), rec.Last[flat.voice]);
        }
        finally { Audio.ResetForTests(); }
    }

    [Fact]
    public void Music_cross_fades_does_not_restart_and_fades_out_on_stop()
    {
        using var env = new TestEnv();
        var (ctl, rec) = Setup();
        try
        {
            ctl.musicCrossFadeTime = 0.5f;
            var bg = ctl.PlayMusic("bg")!;
            Assert.True(rec.Started[bg.voice].Stream);
            Assert.True(rec.Started[bg.voice].Loop);
            // Asking for the track that is already current hands back the same object and starts
            // no second voice.
            Assert.Same(bg, ctl.PlayMusic("bg"));
            Assert.Single(rec.Started);

            var win = ctl.PlayMusic("win")!;
            // The voice numbers are copied while both tracks play, so the later checks do not
            // depend on what the objects hold once their voices have stopped.
            int bgVoice = bg.voice, winVoice = win.voice;
            env.Host.Step(15); // 0.25 s: half way
            // Half of the category's 0.7 is 0.35; the range leaves room around it for the shape of
            // the fade.
            Assert.InRange(rec.Last[bg.voice].Volume, 0.25f, 0.45f);
            Assert.InRange(rec.Last[win.voice].Volume, 0.25f, 0.45f);
            // 35 frames in all, 0.58 s, are past the 0.5 s cross fade, so the old voice must be
            // gone and the new one at full level.
            env.Host.Step(20);
            Assert.Contains(bgVoice, rec.Stopped);
            Assert.Equal(0.7f, rec.Last[winVoice].Volume, 2); // the Music category's volume
            Assert.Same(win, ctl.CurrentMusic);

            ctl.StopMusic(0.3f);
            // 9 frames are 0.15 s, half of the 0.3 s fade, so the voice still runs; 12 more make
            // 0.35 s, which is past its end.
            env.Host.Step(9);
            Assert.DoesNotContain(winVoice, rec.Stopped);
            env.Host.Step(12);
            Assert.Contains(winVoice, rec.Stopped);
            Assert.Null(ctl.CurrentMusic);
            Assert.False(ctl.IsPlaying("win"));
        }
        finally { Audio.ResetForTests(); }
    }

    [Fact]
    public void Silent_backend_keeps_time_for_non_looping_voices()
    {
        // The backend is driven directly through Update, so this test needs neither a TestEnv nor
        // a reset of Audio. The last argument of Start is the loop flag.
        var s = new SilentAudioBackend();
        int once = s.Start(new AudioClip { Length = 0.3f }, false, false);
        int looped = s.Start(new AudioClip { Length = 0.3f }, false, true);
        s.Update(0.2f);
        Assert.True(s.IsPlaying(once));
        s.Update(0.2f);
        Assert.False(s.IsPlaying(once));
        Assert.True(s.IsPlaying(looped));
        // After 0.4 s the looped voice is 0.1 s into its second pass. The next update of 0.31 s is
        // longer than a whole pass, so it ends the voice wherever in the pass it stands.
        s.SetLoop(looped, false); // finishes the pass it is in
        s.Update(0.31f);
        Assert.False(s.IsPlaying(looped));
        Assert.False(s.Audible);
    }

    [Fact]
    public void Falling_back_to_silence_says_so_in_one_line_and_plays_on()
    {
        using var env = new TestEnv();
        try
        {
            Audio.UseSilent();
            // The whole log is compared, so a second line about the missing device would fail here
            // too.
            Assert.Equal(new[] { "audio: no device, playing silently" }, env.Log.Lines.ToArray());
            var ctl = new SceneObject("audio").AddComponent<AudioController>();
            ctl.AddToCategory(ctl.AudioCategories[1], new AudioClip { Name = "bomb", Length = 0.2f }, "bomb");
            Assert.NotNull(ctl.Play("bomb"));
            Assert.True(ctl.IsPlaying("bomb"));
            // 20 frames are 0.33 s, longer than the 0.2 s clip: the silent device still lets
            // sounds end.
            env.Host.Step(20);
            Assert.False(ctl.IsPlaying("bomb"));
        }
        finally { Audio.ResetForTests(); }
    }

    /// <summary>
    /// A card list with one card, in the form Linux gives it: a numbered line and a second line of
    /// detail.
    /// </summary>
    const string Card = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    [Theory]
    // card list, sound server socket in the session's runtime folder, PULSE_SERVER, ZELMARK_AUDIO, expected
    [InlineData(null, null, null, null, false)]
    [InlineData("--- no soundcards ---\n", null, null, null, false)]
    [InlineData("", null, null, null, false)]
    [InlineData(Card, null, null, null, true)]
    [InlineData(null, "pulse/native", null, null, true)]   // a remote desktop: a sound server, no card
    [InlineData(null, "pipewire-0", null, null, true)]
    [InlineData(null, "other", null, null, false)]
    [InlineData(null, null, "tcp:host", null, true)]
    [InlineData(Card, null, null, "off", false)]            // the player's switch wins either way
    [InlineData(null, null, null, "on", true)]
    [InlineData(null, null, null, "maybe", false)]
    public void Device_check_reads_the_card_list_and_the_session(string? cards, string? socket, string? pulse, string? audioSwitch, bool expected)
    {
        // The card list and the runtime folder are made inside the test's own user folder and
        // passed in, so the result does not depend on the machine the test runs on. A null card
        // list leaves the file missing, which is a different case from an empty one.
        using var env = new TestEnv();
        var f = Path.Combine(env.UserDir, "cards");
        if (cards != null) File.WriteAllText(f, cards);
        var run = Path.Combine(env.UserDir, "run");
        if (socket != null)
        {
            // "pulse/native" lies one folder down, so the socket's own parent is created, not just
            // the runtime folder. A plain file stands for the socket: its being there is enough
            // for the check.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(run, socket))!);
            File.WriteAllText(Path.Combine(run, socket), "");
        }
        Assert.Equal(expected, Audio.HasDevice(f, run, pulse, audioSwitch));
    }

    [Fact]
    public void Wav_length_comes_from_the_header()
    {
        // 16-bit mono at 8 kHz: 16,000 bytes a second; 8,000 bytes of data is half a second.
        var data = new byte[8000];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 4 bytes for "WAVE", 24 for the format chunk and 8
        // for the data header make 36, plus the data.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        Assert.Equal(0.5f, AudioClipInfo.WavLength(ms.ToArray()), 3);
        // Input too short to hold a header gives 0 and does not throw.
        Assert.Equal(0f, AudioClipInfo.WavLength(new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// Builds a mono 16-bit WAV whose header may lie. fmtSize and dataSize are only written into
    /// the header; the format body stays 16 bytes long and dataBytes is the real amount of data, so
    /// the file has 44 + dataBytes bytes.
    /// </summary>
    static byte[] Wav(int fmtSize, int byteRate, int dataSize, int dataBytes)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(byteRate); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataSize); w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    /// <summary>
    /// The huge sizes would overflow an int when added to a position, and the negative one would
    /// move the reader backwards. A byte rate of 0 would mean dividing by zero. In the short file
    /// 4000 real bytes at 16000 a second give 0.25 s, although the header promises 8000. The cut at
    /// 40 bytes keeps the name "data" but loses its size.
    /// </summary>
    public static TheoryData<string, byte[], float> DamagedWav => new()
    {
        { "a chunk size near the largest int", Wav(int.MaxValue, 16000, 8000, 8000), 0f },
        { "a chunk size of the largest int less one", Wav(int.MaxValue - 1, 16000, 8000, 8000), 0f },
        { "a negative chunk size", Wav(-16, 16000, 8000, 8000), 0f },
        { "no byte rate", Wav(16, 0, 8000, 8000), 0f },
        { "data cut short: the bytes there are counted", Wav(16, 16000, 8000, 4000), 0.25f },
        { "cut in the data header", Wav(16, 16000, 8000, 0)[..40], 0f },
        { "not RIFF", "RIFX"u8.ToArray().Concat(new byte[40]).ToArray(), 0f },
    };

    [Theory]
    [MemberData(nameof(DamagedWav))]
    public void A_damaged_wav_header_reads_as_no_length_or_what_is_there(string what, byte[] file, float seconds)
    {
        Assert.True(Math.Abs(AudioClipInfo.WavLength(file) - seconds) < 0.001f, what);
    }

    [Fact]
    public void An_ogg_file_whose_last_page_has_no_position_reads_as_no_length()
    {
        using var env = new TestEnv();
        var f = new byte[200];
        "OggS"u8.CopyTo(f);
        // The page header takes 27 bytes and its segment table one more, so the packet starts at
        // 28. In it the sample rate follows 1 type byte, "vorbis", a 4-byte version and 1 channel
        // byte, which puts it at 28 + 12.
        f[26] = 1; f[27] = 30;                     // one segment of 30 bytes
        f[28] = 1; "vorbis"u8.CopyTo(f.AsSpan(29));
        BitConverter.GetBytes(44100).CopyTo(f, 28 + 12);
        "OggS"u8.CopyTo(f.AsSpan(120));
        // The position sits 6 bytes into a page, here 120 + 6. A value of -1 says that no packet
        // ends on this page, so it must not be taken for a sample count.
        BitConverter.GetBytes(-1L).CopyTo(f, 126);
        var file = Path.Combine(env.UserDir, "x.ogg");
        File.WriteAllBytes(file, f);
        Assert.Equal(0f, AudioClipInfo.Length(file));
        // With a real position the same file reads as 88200 / 44100 = 2 s, which shows that the 0
        // above came from the missing position alone.
        BitConverter.GetBytes(88200L).CopyTo(f, 126);
        File.WriteAllBytes(file, f);
        Assert.Equal(2f, AudioClipInfo.Length(file));
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_items_to_itself()
    {
        using var env = new TestEnv();
        var t = SceneObject.CreateTemplate("audio");
        var ctl = t.AddComponent<AudioController>();
        ctl.AddToCategory(ctl.AudioCategories[1], new AudioClip { Name = "a", Length = 1f }, "a").Loop = true;
        // The copy needs its own categories and items. With a shared list "b" would turn up in the
        // template, and with a stale Category reference the copied item would still belong to the
        // template's category.
        var copy = SceneObject.Instantiate(t).GetComponent<AudioController>()!;
        copy.AddToCategory(copy.AudioCategories[1], new AudioClip { Name = "b", Length = 1f }, "b");
        Assert.Null(ctl.GetAudioItem("b"));
        Assert.True(copy.GetAudioItem("a")!.Loop);
        Assert.Same(copy.AudioCategories[1], copy.GetAudioItem("a")!.Category);
        Assert.Equal(new[] { "a" }, ctl.AudioCategories[1].AudioItems.Select(i => i.Name));
    }

    [Theory]
    [InlineData(0f, 1)]     // looking along +Z: +X is on the right
    [InlineData(180f, -1)]  // turned round: +X is on the left
    [InlineData(90f, 0)]    // looking along +X: the sound is straight ahead
    public void Sounds_pan_by_the_cameras_own_right_hand(float yaw, int side)
    {
        using var env = new TestEnv();
        var (ctl, rec) = Setup();
        try
        {
            // Setup pinned the listener at the origin; clearing it makes the camera the listener,
            // so its rotation counts.
            Audio.ListenerPosition = null;
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 0);
            cam.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
            var o = ctl.Play("bomb", new Vector3(10, 0, 0))!;
            float pan = rec.Last[o.voice].Pan;
            // Straight ahead the pan is only near 0, since the rotation goes through rounded sines
            // and cosines.
            if (side == 0) Assert.Equal(0f, pan, 3);
            else Assert.True(MathF.Sign(pan) == side && MathF.Abs(pan) > 0.5f, "pan " + pan);
            Assert.Equal(1f - (10f - 5f) / 35f, rec.Last[o.voice].Volume, 3); // heard from the camera's place
        }
        finally { Audio.ResetForTests(); }
    }
}
