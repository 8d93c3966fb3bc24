/*
 * Checks the tutorial hand: which step it shows, where it points, when it goes and the "guide"
 * event it sends. Start selects a level, builds the map and returns the guide held by f.Main. The
 * tests then draw or cut lines directly on the buildings and step the host, since the guide
 * notices such changes on a frame, and read the events back from PellarSDK.Inst.Sent. The
 * remaining tests cover time formatting and the hand's picture.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;

namespace Zelmark.Tests.Play;

/// <summary>The tutorial hand on the first three levels.</summary>
public class GuideTests
{
    /// <summary>
    /// The level index is set before Build so that the guide comes up for that level. The caller
    /// owns the fixture and must dispose it, which is why each test binds it with a using of its
    /// own.
    /// </summary>
    static (MatchFixture f, ZelGuide g) Start(int level, B[] builds)
    {
        var f = new MatchFixture();
        PellarSDK.Inst.isInit = true;
        DBStyle.Inst.mapdata_normal.curIndex = level;
        f.Build(builds);
        f.NoAi();
        return (f, (ZelGuide)f.Main.guide!);
    }

    /// <summary>
    /// The ids in the test names are positions in this array: 0 is the green target, 1 and 2 are
    /// the player's buildings.
    /// </summary>
    static readonly B[] Map =
    {
        new(eCamp.Green, 0, 8, 5), new(eCamp.Main, 0, -8, 30), new(eCamp.Main, 6, 0, 30),
    };

    static int GuideEvents => PellarSDK.Inst.Sent.Count(e => e.Name == "guide");

    [Fact]
    public void Level_0_slides_from_1_to_0_then_sweeps_across_the_drawn_line_and_ends_with_its_event()
    {
        var (f, g) = Start(0, Map);
        using var _ = f;
        Assert.True(g.isShown);
        Assert.Equal((0, ZelGuide.TypeDraw), (g.stepIdx, g.type));
        Assert.Equal(f[1].pos, g.start);
        Assert.Equal(f[0].pos, g.end);
        f.Env.Host.Step(10);
        Assert.True(g.isShown);
        // The slide runs from z -8 to z 8; after ten frames the hand must have left one end
        // without reaching the other.
        var p = g.Transform.Position;
        Assert.True(p.Z > g.start.Z && p.Z < g.end.Z); // on its way

        f[1].CreatLine(f[0]);
        f.Env.Host.Step();
        Assert.Equal((1, ZelGuide.TypeCut), (g.stepIdx, g.type));
        // The drawn line runs along z, so the cut is shown as a sweep of 6 units along x at z 0.
        Assert.Equal(6f, Vector3.Distance(g.start, g.end), 3);
        Assert.Equal(0f, (g.start + g.end).Z * 0.5f, 3); // across the middle of the line
        Assert.Equal(0f, g.start.Z - g.end.Z, 3); // at right angles to it

        f[1].RemoveLine(f[1].lines[0]);
        f.Env.Host.Step();
        Assert.False(g.isShown);
        var e = Assert.Single(PellarSDK.Inst.Sent, s => s.Name == "guide");
        // The index is "0" after both steps here, and the tests that stop after the first step
        // expect the same, so it does not tell how far the player came.
        Assert.Equal("0", e.Map["step_index"]);
        Assert.Equal(g.playTime, e.Map["start_time"]);
    }

    [Fact]
    public void Level_1_with_the_line_drawn_before_the_first_frame_ends_on_that_frame()
    {
        var (f, g) = Start(1, new B[] { new(eCamp.Main, 0, -8, 30), new(eCamp.None, 0, 8, 5) });
        using var _ = f;
        // Drawn before the host has stepped at all, so the guide must find its step already done
        // on the first frame.
        f[0].CreatLine(f[1]);
        f.Env.Host.Step();
        Assert.False(g.isShown);
        Assert.Equal(1, GuideEvents);
    }

    [Fact]
    public void Level_2_needs_2_to_0_first_and_then_completes_2_to_1_at_once_if_it_stands()
    {
        var (f, g) = Start(2, Map);
        using var _ = f;
        // Drawing 2 to 1 early does not count while the first step still waits for 2 to 0.
        f[2].CreatLine(f[1]);
        f.Env.Host.Step();
        Assert.Equal(0, g.stepIdx);
        f[2].CreatLine(f[0]);
        // Two frames leave room for finishing the first step and then finding the line to 1
        // already standing.
        f.Env.Host.Step(2);
        Assert.False(g.isShown);
        Assert.Equal(1, GuideEvents);
    }

    [Fact]
    public void Level_3_and_above_show_no_hand_and_send_nothing()
    {
        var (f, g) = Start(3, Map);
        using var _ = f;
        f.Env.Host.Step(5);
        // On level 0 leaving through Clear sends the event, so Clear is called here to show that
        // higher levels stay silent.
        f.Main.Clear();
        Assert.False(g.isShown);
        Assert.Equal(0, GuideEvents);
    }

    [Fact]
    public void Leaving_level_0_after_the_first_step_sends_the_event_once()
    {
        var (f, g) = Start(0, Map);
        using var _ = f;
        f[1].CreatLine(f[0]);
        f.Env.Host.Step();
        f.Main.Clear();
        // The second Clear must find the event already sent.
        f.Main.Clear();
        var e = Assert.Single(PellarSDK.Inst.Sent, s => s.Name == "guide");
        Assert.Equal("0", e.Map["step_index"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hand_goes_when_the_match_ends_with_a_step_left_and_sends_its_event_once(bool win)
    {
        var (f, g) = Start(0, Map);
        using var _ = f;
        f[1].CreatLine(f[0]);
        f.Env.Host.Step();
        Assert.True(g.isShown); // the cut step is left
        f.Main.GameOver(win);
        // Taken right after the match ends, so any movement in the next 30 frames shows as a
        // difference.
        var at = g.Transform.Position;
        f.Env.Host.Step(30);
        Assert.False(g.isShown);
        Assert.Equal(at, g.Transform.Position); // no longer sweeping
        // Leaving after the end must not add a second event to the one this run produces.
        f.Main.Clear();
        var e = Assert.Single(PellarSDK.Inst.Sent, s => s.Name == "guide");
        Assert.Equal("0", e.Map["step_index"]);
    }

    [Fact]
    public void The_time_stamp_uses_minutes_after_the_year_and_the_12_hour_clock()
    {
        // Minute 30 stands where a month would be expected, so month 6 appears nowhere, and hour
        // 15 becomes 03 with nothing to mark the afternoon.
        Assert.Equal("2024/30/05 03:30:07", SDKStyle.Format(new DateTime(2024, 6, 5, 15, 30, 7, DateTimeKind.Utc)));
    }

    /// <summary>
    /// A bucket includes its upper number and nothing beyond: 4 is still "0-4", while 4.01 is "5-9"
    /// and 29.5 is already "30-39". Rounding to the nearest number first would put 4.01 in the
    /// wrong bucket.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(4f, "0-4")]
    [InlineData(4.01f, "5-9")]
    [InlineData(29.5f, "30-39")]
    [InlineData(49.5f, "50")]
    public void Time_buckets(float t, string bucket) => Assert.Equal(bucket, SDKEventManager.getTimeStr(t));

    [Fact]
    public void The_hand_faces_the_match_camera_with_its_fingertip_on_the_point_it_shows_in_front_of_the_buildings()
    {
        var (f, g) = Start(0, Map);
        using var _ = f;
        f.Env.Host.Step(2);
        var cam = f.Main.mCamera!;
        // The guide's own transform is the point being shown; this child carries the picture, with
        // its own position and rotation.
        var pose = g.Transform.Find("pose")!;
        Assert.Same(ZelLookTextures.Hand, pose.SceneObject.GetComponent<SpriteRenderer>()!.sprite);
        // The frames are stepped in the loop's increment, so the pose is checked at three moments
        // of the slide, 7 frames apart.
        for (int i = 0; i < 3; i++, f.Env.Host.Step(7))
        {
            // Square to the camera: the picture is seen flat, not edge on from above.
            Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, cam.Transform.Rotation)) > 0.9999f);
            // The fingertip stands where the guide points, in the picture.
            var at = cam.WorldToScreenPoint(g.Transform.Position);
            // The picture may stand apart from the shown point in the world, as long as both
            // project to within half a pixel of each other.
            var tip = cam.WorldToScreenPoint(pose.Position);
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(tip.X, tip.Y)), 0f, 0.5f);
            // Nearer the camera than the top of the building it slides from, so the building does not hide it.
            var eye = cam.Transform.Position;
            Assert.True(Vector3.Distance(eye, pose.Position) < Vector3.Distance(eye, f[1].pos + new Vector3(0, 2.5f, 0)));
        }
    }

    [Fact]
    public void The_hands_picture_has_its_pivot_on_a_fingertip_drawn_in_skin_inside_a_dark_outline()
    {
        var hand = ZelLookTextures.Hand;
        var t = hand.Texture;
        // Four bytes a pixel, which At scales to the range 0 to 1.
        var px = t.Pixels!;
        (float R, float G, float B, float A) At(int x, int y) { int o = (y * t.Width + x) * 4; return (px[o] / 255f, px[o + 1] / 255f, px[o + 2] / 255f, px[o + 3] / 255f); }
        // The pivot's height is measured from the bottom and pixel rows from the top, hence 1 -
        // Pivot.Y.
        int tx = (int)(hand.Pivot.X * t.Width), ty = (int)((1 - hand.Pivot.Y) * t.Height);
        var inside = At(tx, ty + 8);
        // Blue must stay below red by a margin, so a white or grey fill does not pass as skin.
        Assert.True(inside.A > 0.99f && inside.R > 0.85f && inside.G > 0.6f && inside.B < inside.R - 0.05f, "no skin (or nail) just below the fingertip: " + inside);
        var rim = At(tx, ty - 3);
        Assert.True(rim.A > 0.9f && rim.R < 0.3f, "no outline just above the fingertip: " + rim);
        // Math.Max keeps the row inside the picture when the fingertip is less than 14 rows from
        // the top.
        Assert.True(At(tx, Math.Max(0, ty - 14)).A < 0.05f, "the fingertip is not the top of the hand");
        Assert.True(At(2, 2).A == 0 && At(t.Width - 3, 2).A == 0, "the picture's corners are not clear");
    }
}
