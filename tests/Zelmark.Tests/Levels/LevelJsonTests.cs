/*
 * Checks how the level reader turns JSON text into fields and lists, and which inputs it treats as
 * faults. Empty text and absent keys are no fault and give zeros and empty lists, whereas text of
 * the wrong shape gives an empty level with an error. Entries that are too short are dropped
 * singly, and the sound ones beside them stay.
 */
using Zelmark.Game.Match;

namespace Zelmark.Tests.Levels;

public class LevelJsonTests
{
    [Fact]
    public void Reads_every_key_as_an_integer()
    {
        using var env = new TestEnv();
        var j = new ZelMapDataJson("{\"mission\":3,\"time\":90,\"aidelay\":120,\"aidelay2\":60,\"item\":1,"
            + "\"ball\":[[1,0,400,200,20,50],[2,1,-400,0,20,50]],\"wall\":[[0,0],[40,0]]}");
        // item is a flag: 1 reads as true, and a missing key as false.
        Assert.Equal((3, 90, 120, 60, true), (j.mission, j.time, j.aidelay, j.aidelay2, j.item));
        Assert.Equal(new[] { 1, 0, 400, 200, 20, 50 }, j.ball[0]);
        Assert.Equal(2, j.wall.Count);
        Assert.Null(j.error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    public void Empty_text_or_missing_keys_read_as_zero(string? text)
    {
        using var env = new TestEnv();
        var j = new ZelMapDataJson(text);
        Assert.Equal((0, 0, 0, 0, false), (j.mission, j.time, j.aidelay, j.aidelay2, j.item));
        Assert.Empty(j.ball);
        Assert.Empty(j.wall);
        Assert.Null(j.error);
        Assert.Empty(env.Log.Errors);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ball\":5}")]
    [InlineData("{\"ball\":[[1,0,\"x\",0,0,0]]}")]
    [InlineData("{\"mission\":{}}")]
    public void Broken_text_gives_an_empty_level_and_one_error(string text)
    {
        using var env = new TestEnv();
        var j = new ZelMapDataJson(text);
        Assert.NotNull(j.error);
        Assert.Empty(j.ball);
        Assert.Single(env.Log.Errors);
    }

    [Fact]
    public void Short_entries_are_skipped_with_one_error()
    {
        using var env = new TestEnv();
        // A building needs six numbers and a wall piece two. The first building has five and the
        // wall piece one, yet both faults share a single log line.
        var j = new ZelMapDataJson("{\"ball\":[[1,0,0,0,5],[1,0,0,0,5,5]],\"wall\":[[3]]}");
        Assert.Single(j.ball);
        Assert.Empty(j.wall);
        Assert.Single(env.Log.Errors);
    }
}
