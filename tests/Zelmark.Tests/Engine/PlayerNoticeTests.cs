using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class PlayerNoticeTests
{
    // Frames run far faster than real time here: the band must follow the host's clock, not the wall's.
    [Theory]
    [InlineData(false, 0)]    // posted while the game starts, before its first frame
    [InlineData(true, 0)]     // posted by a frame (a level that cannot be loaded)
    [InlineData(false, 30)]   // a start whose first frame came half a second after the post
    public void The_notice_band_stays_up_for_its_seconds_of_frames_from_the_first_frame_that_shows_it(bool duringPlay, int framesBeforeFirst)
    {
        using var env = new TestEnv();
        var host = env.Host;
        if (duringPlay) host.Step(100);
        else host.FrameTime = framesBeforeFirst / 60f + 1f / 60f;
        PlayerNotice.Post("a detail");
        Assert.True(PlayerNotice.Showing);
        host.Step();
        host.FrameTime = 1f / 60f;
        int frames = (int)(PlayerNotice.ShowSeconds * 60);
        host.Step(frames - 1);
        Assert.True(PlayerNotice.Showing, "the band went before its time");
        host.Step(2);
        Assert.False(PlayerNotice.Showing, "the band outstayed its time");
        Assert.Equal("a detail", PlayerNotice.Detail);

        // A second notice puts it up again for as long.
        PlayerNotice.Post("another");
        host.Step();
        host.Step(frames - 1);
        Assert.True(PlayerNotice.Showing);
        host.Step(2);
        Assert.False(PlayerNotice.Showing);
    }
}
