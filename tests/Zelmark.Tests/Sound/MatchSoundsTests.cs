/*
 * Plays a match through pointer input, frame by frame, and compares the clips that reach a
 * RecordingBackend with what each gesture should cause. Gestures are given in world positions, and
 * Screen turns them into pointer positions through the match camera, so the map must be built and
 * one frame stepped before the first of them. The backend is shared through Audio, so both tests
 * reset it in a finally block.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Tests.Match;

namespace Zelmark.Tests.Sound;

/// <summary>What a player hears of a match, from real gestures on a small map.</summary>
public class MatchSoundsTests
{
    static Vector2 Screen(MatchFixture f, Vector3 world)
    {
        var p = f.Main.mCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Presses, moves in equal parts with one frame for each, then releases. The last move lands
    /// exactly on the end point, so the release adds no jump.
    /// </summary>
    static void Gesture(MatchFixture f, Vector3 from, Vector3 to, int frames = 12)
    {
        var a = Screen(f, from);
        var b = Screen(f, to);
        f.Env.Host.PointerDown(a.X, a.Y);
        f.Env.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)frames);
            f.Env.Host.PointerMove(p.X, p.Y);
            f.Env.Host.Step();
        }
        f.Env.Host.PointerUp(b.X, b.Y);
        f.Env.Host.Step();
    }

    /// <summary>
    /// Sorted by voice number, because a dictionary promises no order; voices started later have
    /// higher numbers.
    /// </summary>
    static string[] Heard(RecordingBackend rec) => rec.Started.OrderBy(kv => kv.Key).Select(kv => kv.Value.Clip).ToArray();

    [Fact]
    public void Drawing_refusing_cutting_hitting_and_taking_each_sound_and_a_capture_shakes()
    {
        using var f = new MatchFixture();
        var rec = new RecordingBackend();
        Audio.Use(rec);
        try
        {
            var up = new Vector3(0, 0.5f, 0);
            // The wall at x = 3 stands between the player's building at 0 and the green one at 6,
            // so that line is refused. The way to the neutral building at -6 is open, and its 2
            // units soon fall to 40.
            f.Build(new[]
            {
                new B(eCamp.Main, 0, 0, 40),
                new B(eCamp.Green, 6, 0, 10),
                new B(eCamp.None, -6, 0, 2),
            }, walls: new[] { (3f, 0f) });
            f.NoAi();
            f.Env.Host.Step(); // the camera frames the map
            Gesture(f, f[0].pos + up, f[1].pos + up);
            Assert.Equal(new[] { GameSounds.Refuse }, Heard(rec));
            Assert.Empty(f[0].lines);

            Gesture(f, f[0].pos + up, f[2].pos + up);
            Assert.Equal(new[] { GameSounds.Refuse, GameSounds.Line }, Heard(rec));
            Assert.Single(f[0].lines);

            float before = Vibrate.Instance.last;
            // Waits at most 20 s of game time for the capture.
            Assert.True(f.Env.Host.StepUntil(() => f[2].camp == eCamp.Main, 60 * 20));
            var heard = Heard(rec);
            Assert.Contains(GameSounds.Bomb, heard);
            Assert.Single(heard, GameSounds.Capture);
            Assert.True(Vibrate.Instance.last > before, "taking a building vibrates");

            // The line now joins two own buildings; a swipe across it withdraws it.
            Assert.Single(f[0].lines);
            // The swipe runs along z at x = -3, half way between the two buildings, so it crosses
            // the line at a right angle.
            Gesture(f, new Vector3(-3, 0, -2.5f), new Vector3(-3, 0, 2.5f));
            Assert.Empty(f[0].lines);
            Assert.Equal(GameSounds.Cut, Heard(rec)[^1]);
            Assert.NotEmpty(rec.Pitch); // hits spread a little in pitch
            Assert.All(rec.Pitch.Values, p => Assert.InRange(p, 0.9f, 1.1f));
        }
        finally { Audio.ResetForTests(); }
    }

    [Fact]
    public void The_same_sound_twice_in_one_frame_plays_once()
    {
        using var f = new MatchFixture();
        var rec = new RecordingBackend();
        Audio.Use(rec);
        try
        {
            ZelMain.PlaySound(GameSounds.Bomb);
            ZelMain.PlaySound(GameSounds.Bomb);
            ZelMain.PlaySound(GameSounds.Capture);
            ZelMain.PlaySound(GameSounds.Capture);
            // Repeats are dropped by name within a frame, so two different sounds still both play;
            // the next frame frees the name again.
            Assert.Equal(new[] { GameSounds.Bomb, GameSounds.Capture }, Heard(rec));
            f.Env.Host.Step();
            ZelMain.PlaySound(GameSounds.Bomb);
            Assert.Equal(new[] { GameSounds.Bomb, GameSounds.Capture, GameSounds.Bomb }, Heard(rec));
        }
        finally { Audio.ResetForTests(); }
    }
}
