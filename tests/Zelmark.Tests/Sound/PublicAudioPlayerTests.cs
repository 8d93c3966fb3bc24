/*
 * Checks the static PublicAudioPlayer: its sound and music switches, its handling of tracks, and
 * the components and settings that drive it. A test creates a Rig, calls the player, lets frames
 * pass with Seconds, and then reads the controller or the voices kept by the RecordingBackend. The
 * player's switches and controller are static, so the Rig must be disposed even when a test fails;
 * the using declarations see to that. Volumes are compared with the Music category's 0.7.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;
using Zelmark.Tests.Save;

namespace Zelmark.Tests.Sound;

public class PublicAudioPlayerTests
{
    /// <summary>A fresh program with a recording device and clips "hit", "tune" and "tune2" under "Audio/"
    /// (names of none of the game's own sounds: registrations outlive a test).</summary>
    sealed class Rig : IDisposable
    {
        public readonly TestEnv Env = new();
        public readonly RecordingBackend Rec = new();
        readonly SaveState save = new();

        public Rig()
        {
            Audio.Use(Rec);
            // Fixed at the origin, so that a sound at negative x is on the left without any
            // camera.
            Audio.ListenerPosition = Vector3.Zero;
            // Tests of the view framework clear every registration, the loader's own template with them.
            if (!Resources.HasTemplate(nameof(ResLoad)))
                Resources.RegisterTemplate(nameof(ResLoad), () =>
                {
                    var t = SceneObject.CreateTemplate(nameof(ResLoad));
                    t.AddComponent<ResLoad>();
                    return t;
                });
            Resources.RegisterAsset("Audio/hit", new AudioClip { Name = "hit", Length = 0.3f });
            Resources.RegisterAsset("Audio/tune", new AudioClip { Name = "tune", Length = 60f });
            Resources.RegisterAsset("Audio/tune2", new AudioClip { Name = "tune2", Length = 30f });
        }

        /// <summary>
        /// Read afresh at each use, since the controller belongs to the player's instance and is
        /// null again after a quit.
        /// </summary>
        public AudioController Ctl => PublicAudioPlayer.controller!;
        /// <summary>
        /// Rounds to whole frames of 1/60 s: 0.05 becomes 3 frames.
        /// </summary>
        public void Seconds(float s) => Env.Host.Step((int)MathF.Round(s * 60f));

        public void Dispose()
        {
            // Audio lets go of the recording backend first, and the environment goes last, in
            // reverse order of their making.
            Audio.ResetForTests();
            save.Dispose();
            Env.Dispose();
        }
    }

    [Fact]
    public void Sound_switch_silences_new_sounds_and_lets_playing_ones_finish()
    {
        using var r = new Rig();
        var first = PublicAudioPlayer.PlaySound("hit", false);
        Assert.NotNull(first);
        PublicAudioPlayer.CloseSound();
        Assert.Null(PublicAudioPlayer.PlaySound("hit", false));
        Assert.Null(PublicAudioPlayer.PlaySound3D("hit", 1, 0, 1, false));
        // The switch stops new sounds only: the first voice plays on, and neither refused call has
        // reached the device.
        Assert.True(first!.IsPlaying());
        Assert.Single(r.Rec.Started);
        PublicAudioPlayer.OpenSound();
        Assert.NotNull(PublicAudioPlayer.PlaySound("hit", false));
        Assert.Equal(2, r.Rec.Started.Count);
    }

    /// <summary>
    /// The second value only explains a failure. Both cases must give null without a voice or a log
    /// line, for flat sounds, placed sounds and music alike.
    /// </summary>
    [Theory]
    [InlineData("", "empty name")]
    [InlineData("no-such-clip", "missing clip")]
    public void Nothing_to_play_gives_nothing_and_says_nothing(string name, string why)
    {
        using var r = new Rig();
        Assert.True(PublicAudioPlayer.PlaySound(name, false) == null, why);
        Assert.Null(PublicAudioPlayer.PlaySound3D(name, Vector3.One, false));
        PublicAudioPlayer.PlayMusic(name);
        Assert.Empty(r.Rec.Started);
        Assert.Empty(r.Env.Log.Lines);
    }

    [Fact]
    public void Flat_and_placed_sounds()
    {
        using var r = new Rig();
        var flat = PublicAudioPlayer.PlaySound("hit", true)!;
        var placed = PublicAudioPlayer.PlaySound3D("hit", new Vector3(-3, 0, 0), false)!;
        Assert.Equal((0f, Vector3.Zero), (flat.spatialBlend, flat.position));
        Assert.Equal((1f, new Vector3(-3, 0, 0)), (placed.spatialBlend, placed.position));
        Assert.False(placed.loop);
        Assert.Equal(0f, r.Rec.Last[flat.voice].Pan);
        // The placed sound's pan is read after 3 frames of updates.
        r.Seconds(0.05f);
        Assert.True(r.Rec.Last[placed.voice].Pan < 0f, "a sound on the left pans left");
        // Two plays of one clip share a single item, which is added on first use.
        Assert.Equal("hit", Assert.Single(r.Ctl.AudioCategories[1].AudioItems).Name);
    }

    [Fact]
    public void Music_twice_plays_once_and_another_track_replaces_the_first()
    {
        using var r = new Rig();
        PublicAudioPlayer.SetCrossFade(0.5f);
        PublicAudioPlayer.PlayMusic("tune");
        Assert.Equal(0f, r.Rec.Last[1].Volume); // a loop starting from silence swells in
        // After 0.6 s the music is only about half way to 0.7, although the cross fade is set to
        // 0.5 s: swelling in from silence takes longer than a cross fade.
        r.Seconds(0.6f);
        Assert.InRange(r.Rec.Last[1].Volume, 0.25f, 0.45f);
        // The second request must not start the swell again. Full volume is reached 1.3 s after
        // the first request; a swell begun here would still be short of it.
        PublicAudioPlayer.PlayMusic("tune");
        r.Seconds(0.7f);
        Assert.Equal(0.7f, r.Rec.Last[1].Volume, 3);
        Assert.Single(r.Rec.Started);
        Assert.Equal(("tune", true, true), r.Rec.Started[1]);
        Assert.Equal(0.7f, r.Ctl.GetCategory("Music")!.Volume);

        PublicAudioPlayer.PlayMusic("tune2");
        Assert.Equal("tune2", PublicAudioPlayer.backMusicName);
        // The old track's item leaves the controller at once, while its voice lives on until the
        // fade ends.
        Assert.Null(r.Ctl.GetAudioItem("tune"));
        Assert.True(r.Ctl.IsPlaying("tune2"));
        // The old track still fades out under the new one instead of stopping dead, never louder than it was.
        Assert.DoesNotContain(1, r.Rec.Stopped);
        float last = 0.7f;
        // 25 frames are 0.42 s, inside the 0.5 s fade. Each frame is compared with the one before
        // it, with 1e-4 allowed for rounding, so a jump up at any point is caught.
        for (int i = 0; i < 25; i++)
        {
            r.Env.Host.Step();
            if (r.Rec.Stopped.Contains(1)) break;
            Assert.True(r.Rec.Last[1].Volume <= last + 1e-4f, "the old track grows louder while it fades");
            last = r.Rec.Last[1].Volume;
        }
        // This brings the time since the change to over 0.5 s, so the old voice must have stopped.
        r.Seconds(0.3f);
        Assert.Contains(1, r.Rec.Stopped);
        Assert.Equal(0, r.Rec.PlayingOf("tune"));
        Assert.Equal(1, r.Rec.PlayingOf("tune2"));
    }

    /// <summary>
    /// The fade lasts 0.3 s. Reopening after 0.1 s finds the voice still alive and reuses it, which
    /// leaves one voice started; after 0.5 s it has stopped and a second one is needed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]   // reopened while fading out: the same voice comes back
    [InlineData(0.5f, 2)]   // reopened after it stopped: the same track starts again
    public void Closed_music_reopens_with_the_same_track(float closedFor, int voices)
    {
        using var r = new Rig();
        PublicAudioPlayer.PlayMusic("tune");
        r.Seconds(1.5f); // swelled in
        PublicAudioPlayer.CloseMusic(0.3f);
        Assert.False(PublicAudioPlayer.isPlayMusic);
        r.Seconds(closedFor);
        // Music that is fading out already counts as not playing, even while its voice can still
        // be heard.
        Assert.False(r.Ctl.IsPlaying("tune"));
        PublicAudioPlayer.OpenMusicAndPlay();
        r.Seconds(1.5f);
        Assert.True(r.Ctl.IsPlaying("tune"));
        Assert.Equal(voices, r.Rec.Started.Count);
        Assert.All(r.Rec.Started.Values, s => Assert.Equal("tune", s.Clip));
        Assert.Equal(1, r.Rec.PlayingOf("tune"));
        // In both cases the music is back at the full 0.7 and not stuck at the level where the
        // fade was turned round.
        Assert.Equal(0.7f, r.Rec.Last[r.Ctl.CurrentMusic!.voice].Volume, 3);
    }

    [Fact]
    public void Music_asked_for_while_switched_off_plays_when_switched_on()
    {
        using var r = new Rig();
        PublicAudioPlayer.isPlayMusic = false; // the saved choice, set at start
        // The request is silent, but its name is remembered, and OpenMusicAndPlay starts that
        // track later.
        PublicAudioPlayer.PlayMusic("tune");    // the start-up asks for its track
        Assert.Empty(r.Rec.Started);
        PublicAudioPlayer.OpenMusicAndPlay();   // the player switches music on
        Assert.True(r.Ctl.IsPlaying("tune"));

        // Closed again, the game moves on to another track meanwhile: that one plays on reopening.
        PublicAudioPlayer.CloseMusic(0f);
        PublicAudioPlayer.PlayMusic("tune2");
        Assert.False(r.Ctl.IsPlaying("tune2"));
        PublicAudioPlayer.OpenMusicAndPlay();
        Assert.True(r.Ctl.IsPlaying("tune2"));
        // The track asked for last wins; the earlier one's item is removed even though the music
        // was off at the time.
        Assert.Null(r.Ctl.GetAudioItem("tune"));
    }

    [Fact]
    public void Stops_and_the_open_music_switch()
    {
        using var r = new Rig();
        PublicAudioPlayer.PlayMusic("tune");
        // Played as a loop, so it can only end by being stopped.
        var a = PublicAudioPlayer.PlaySound("hit", true)!;
        PublicAudioPlayer.StopSound("hit");
        Assert.False(a.IsPlaying());
        // Stopping by name leaves the other voices alone, while StopAll below ends sounds and
        // music together.
        Assert.True(r.Ctl.IsPlaying("tune"));
        PublicAudioPlayer.PlaySound("hit", true);
        PublicAudioPlayer.StopAll();
        Assert.Empty(r.Ctl.Playing);

        PublicAudioPlayer.CloseMusic(0f);
        PublicAudioPlayer.OpenMusic();
        Assert.True(PublicAudioPlayer.isPlayMusic);
        Assert.False(r.Ctl.IsPlaying("tune")); // open alone does not play
        PublicAudioPlayer.PlayMusic("tune");
        Assert.True(r.Ctl.IsPlaying("tune"));
    }

    [Fact]
    public void The_instance_is_one_persistent_copy_of_the_template_and_goes_at_quit()
    {
        using var r = new Rig();
        var a = PublicAudioPlayer.Instance!;
        Assert.Same(a, PublicAudioPlayer.Instance);
        Assert.Same(a.mAudio, PublicAudioPlayer.controller);
        // The player and its controller sit on one object, made from the template and not the
        // template itself.
        Assert.Same(a.gameObject, a.mAudio!.gameObject);
        Assert.False(a.gameObject.IsTemplate);
        PublicAudioPlayer.PlayMusic("tune");
        // Run ends with a quit, unlike Step: the controller is given up and its music stopped.
        r.Env.Host.Run(1);
        Assert.Null(PublicAudioPlayer.controller);
        Assert.Equal(0, r.Rec.PlayingOf("tune"));
    }

    [Fact]
    public void Settings_switches_drive_the_player()
    {
        using var r = new Rig();
        var s = new DBStyle { data = new DBData(), shopData = new ZelShopData() };
        // Makes s the settings in use, so that setting its switches reaches the player.
        DBStyle.ResetForTests(s);
        PublicAudioPlayer.PlayMusic("tune");
        r.Seconds(1.5f);

        s.isSound = false;
        Assert.Null(PublicAudioPlayer.PlaySound("hit", false));
        s.isSound = true;
        Assert.NotNull(PublicAudioPlayer.PlaySound("hit", false));

        s.isMusic = false;
        // 0.2 s is inside the fade and 0.4 s is past it.
        r.Seconds(0.2f);
        Assert.Equal(1, r.Rec.PlayingOf("tune")); // fading out over 0.3 s
        r.Seconds(0.2f);
        Assert.Equal(0, r.Rec.PlayingOf("tune"));
        s.isMusic = true;
        // Switching music back on starts the track at once, with no frame in between.
        Assert.True(r.Ctl.IsPlaying("tune"));
    }

    [Fact]
    public void Play_on_start_plays_at_its_object_and_obeys_the_switch()
    {
        using var r = new Rig();
        PublicAudioPlayer.CloseSound();
        // The name is set after the component is added but before the next frame, when the
        // component plays it.
        new SceneObject("quiet").AddComponent<PlaySoundOnStart>().audioID = "hit";
        r.Env.Host.Step();
        Assert.Empty(r.Rec.Started);
        PublicAudioPlayer.OpenSound();
        var go = new SceneObject("boom");
        go.Transform.Position = new Vector3(4, 0, 2);
        go.AddComponent<PlaySoundOnStart>().audioID = "hit";
        r.Env.Host.Step();
        // Just one voice, so the object that started while sound was off does not catch up once it
        // is on again.
        var o = Assert.Single(r.Ctl.Playing);
        Assert.Equal((1f, new Vector3(4, 0, 2)), (o.spatialBlend, o.position));
    }
}
