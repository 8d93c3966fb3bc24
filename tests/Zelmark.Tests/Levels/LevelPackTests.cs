/*
 * Tests a level pack: cutting its data into levels by an index of lengths, parsing and caching
 * them, and keeping the player's progress. Packs are built from generated levels or raw bytes and
 * initialised with Init before they are read. Progress lives in PlayerPrefs under keys that begin
 * with the pack's name, so building a second pack of the same name inside one test acts as a
 * restart. Win works on curIndex and may move it, which is why tests set it before a win on a
 * chosen level.
 */
using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

public class LevelPackTests
{
    /// <summary>
    /// The mission number equals the level's index, which tells the levels apart.
    /// </summary>
    static string Level(int n) => "{\"mission\":" + n + ",\"ball\":[[1,0,0,0,10,50],[2,0,100,100,10,50]]}";

    /// <summary>
    /// Builds and initialises a pack; the default name is shared, so a later call reads the
    /// progress an earlier one stored.
    /// </summary>
    static ZelMapDataStyle Pack(int levels, string name = "tp")
    {
        var p = ZelMapDataStyle.FromLevels(name, eMapType.normal, Enumerable.Range(0, levels).Select(Level).ToList());
        p.Init();
        return p;
    }

    [Fact]
    public void Index_gives_offsets_lengths_and_max_index()
    {
        using var env = new TestEnv();
        // 361 is 120 + 98 + 143, and level 2 begins at 120 + 98 = 218. Spaces fill the rest of its
        // 143 bytes, which JSON allows after a value.
        var data = new byte[361];
        for (int i = 0; i < data.Length; i++) data[i] = (byte)' ';
        var l2 = Encoding.ASCII.GetBytes("{\"mission\":7}");
        l2.CopyTo(data, 218);
        var p = ZelMapDataStyle.FromTexts("ix", eMapType.normal, "120,98,143", data);
        p.Init();
        Assert.Equal(new[] { 0, 120, 218 }, p.mapIndexs);
        Assert.Equal(new[] { 120, 98, 143 }, p.mapLengths);
        Assert.Equal(2, p.maxIndex);
        Assert.Equal(7, p.LoadMapData(2).mission);
        Assert.Contains(env.Log.Lines, l => l.StartsWith("[ix,2:218_143]{\"mission\":7}"));
    }

    [Fact]
    public void First_start_opens_level_zero_with_an_empty_record()
    {
        using var env = new TestEnv();
        var p = Pack(5);
        Assert.Equal(0, p.curMaxIndex);
        Assert.Equal(0, p.curIndex);
        // The record takes two bytes for each of the five levels.
        Assert.Equal(10, p.RecordLength);
        for (int i = 0; i < 5; i++)
        {
            var d = p.GetLvData(i);
            Assert.Equal((i, 0, 0, 0), (d.id, d.type, d.time, d.star));
        }
    }

    [Fact]
    public void Parsed_levels_are_cached()
    {
        using var env = new TestEnv();
        var p = Pack(3);
        Assert.Same(p.LoadMapData(1), p.LoadMapData(1));
        // A level is logged when it is parsed, so one line proves one parse.
        Assert.Equal(1, env.Log.Lines.Count(l => l.StartsWith("[tp,1:")));
    }

    /// <summary>
    /// Half stars start at 10 and drop by one for each full 20 s, but not below 2: 140 s is seven
    /// steps and leaves 3, 160 s is eight and leaves 2, and 1000 s still gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(19.9f, 10)]
    [InlineData(20f, 9)]
    [InlineData(39.99f, 9)]
    [InlineData(40f, 8)]
    [InlineData(140f, 3)]
    [InlineData(159.9f, 3)]
    [InlineData(160f, 2)]
    [InlineData(1000f, 2)]
    public void Star_steps_of_twenty_seconds(float t, int stars)
    {
        using var env = new TestEnv();
        Assert.Equal(stars, Pack(1).GetStarNum(t));
    }

    [Fact]
    public void Win_of_the_newest_level_opens_the_next_and_records_the_time()
    {
        using var env = new TestEnv();
        var p = Pack(3);
        p.Win(35.6f);
        Assert.Equal((1, 1), (p.curIndex, p.curMaxIndex));
        // 35.6 s is stored as 35, which holds one full step of 20 s and so earns 9 half stars.
        Assert.Equal((35, 9), (p.GetLvData(0).time, p.GetLvData(0).star));
        Assert.Equal(1, PlayerPrefs.GetInt("tp_curMaxIndex"));

        // The record survives a restart of the pack.
        var again = Pack(3);
        Assert.Equal((1, 1), (again.curIndex, again.curMaxIndex));
        Assert.Equal(35, again.GetTime(0));
    }

    /// <summary>
    /// The last row shows why seconds are cut: 59.6 s holds two full steps and earns 8 half stars,
    /// as does 59, while 60 would earn 7.
    /// </summary>
    [Theory]
    // stored time, new time, expected stored time afterwards
    [InlineData(12, 80f, 12)]   // ten half stars are never replaced
    [InlineData(12, 5f, 12)]    // not even by a shorter time
    [InlineData(25, 80f, 25)]   // a slower win keeps the better time (and its stars)
    [InlineData(25, 25.4f, 25)] // so does an equal one
    [InlineData(25, 10f, 10)]   // a faster one replaces it
    [InlineData(0, 2.5f, 2)]    // whole seconds elapsed, never rounded up
    [InlineData(0, 59.6f, 59)]  // so the stored stars are those the match earned
    public void Win_keeps_the_best_time_of_a_level(int stored, float t, int expected)
    {
        using var env = new TestEnv();
        var p = Pack(3);
        // A stored 0 means no record, so no first win is played then. That win moves curIndex to
        // level 1, hence the reset to 0 before the second.
        if (stored != 0) { p.curIndex = 0; p.Win(stored); }
        p.curIndex = 0;
        p.Win(t);
        Assert.Equal(expected, p.GetTime(0));
    }

    [Fact]
    public void The_level_to_play_follows_every_win_a_changed_star_step_and_a_new_record()
    {
        using var env = new TestEnv();
        var p = Pack(3);
        void Won(int level, float t) { p.curIndex = level; p.Win(t); }
        (bool, int) Now() => (p.AllPassed, p.NextToPlay);
        Assert.Equal((false, 0), Now());
        Won(0, 30f);
        Won(1, 30f);
        Assert.Equal((false, 2), Now());
        Won(2, 5f);
        // All won: the first level short of ten half stars.
        Assert.Equal((true, 0), Now());
        // Level 0 had 30 s and 9 half stars, so it was named first; with 5 s it has ten, and level
        // 1 comes up.
        Won(0, 5f);
        Assert.Equal((true, 1), Now());
        Won(1, 5f);
        Assert.Equal((true, 2), Now());
        // At 4 s a step, 5 s costs one half star on all three levels, so level 0 falls short
        // again. An answer kept from before the change would still say 2.
        p.starTimeInterval = 4;
        Assert.Equal((true, 0), Now());
        p.starTimeInterval = 20;
        Assert.Equal((true, 2), Now());
        // A record of another save, read in: level 1 was never won there.
        PlayerPrefs.SetString("tp_LEVEL_DATA", Convert.ToBase64String(new byte[] { 5, 0, 0, 0, 5, 0 }));
        // Times are two bytes, low byte first, so the levels read 5, 0 and 5. The 0 ends
        // AllPassed, and Init must drop whatever was worked out from the old record.
        p.Init();
        Assert.Equal((false, 2), Now());
    }

    [Fact]
    public void Win_of_an_older_or_the_last_level_moves_no_index()
    {
        using var env = new TestEnv();
        var p = Pack(2);
        p.Win(30f);                       // 0 → opens 1
        p.curIndex = 0;
        p.Win(50f);                       // older level
        Assert.Equal((0, 1), (p.curIndex, p.curMaxIndex));
        p.curIndex = 1;
        p.Win(70f);                       // the last level
        Assert.Equal((1, 1), (p.curIndex, p.curMaxIndex));
        Assert.Equal(70, p.GetTime(1));
    }

    /// <summary>
    /// Four levels need eight bytes. The stored ones give level 0 its 9 s, and the times that are
    /// missing or cut count as 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 9, 0, 0, 0 })]          // stored while the pack had two levels
    [InlineData(new byte[] { 9, 0, 0 })]             // cut in the middle of a time
    public void A_short_stored_buffer_grows_to_the_pack_and_keeps_its_times_and_later_wins(byte[] stored)
    {
        using var env = new TestEnv();
        PlayerPrefs.SetString("tp_LEVEL_DATA", Convert.ToBase64String(stored));
        var p = Pack(4);
        Assert.Equal(8, p.RecordLength);
        Assert.Equal(9, p.GetTime(0));
        Assert.Equal(0, p.GetTime(2));
        Assert.Equal(0, p.GetTime(-1));
        Assert.Equal(0, p.GetTime(int.MaxValue));
        // Opens level 2 directly, so that the win is one of the newest level and moves the maximum
        // to 3.
        p.curMaxIndex = 2;
        p.curIndex = 2;
        p.Win(33.5f);
        Assert.Empty(env.Log.Errors);
        Assert.Equal(3, p.curMaxIndex);
        // Level 2's time takes bytes 4 and 5, beyond the end of both stored buffers, so the write
        // needs the grown one.
        Assert.Equal(Convert.ToBase64String(new byte[] { 9, 0, 0, 0, 33, 0, 0, 0 }), PlayerPrefs.GetString("tp_LEVEL_DATA"));
        Assert.Equal(9, p.GetTime(0));
        Assert.Equal(33, Pack(4).GetTime(2));
    }

    [Fact]
    public void Pass_flag_belongs_to_the_selected_level()
    {
        using var env = new TestEnv();
        var p = Pack(3);
        p.curIndex = 1;
        Assert.False(p.isPassLevel);
        p.isPassLevel = true;
        Assert.Equal(1, PlayerPrefs.GetInt("tp_Pass_1"));
        p.curIndex = 2;
        Assert.False(p.isPassLevel);
    }

    [Fact]
    public void Last_of_level_zero_reads_as_never_won()
    {
        using var env = new TestEnv();
        var p = Pack(3);
        p.Win(12f);
        // Makes the pack DBStyle's current one; the finally block resets this shared state for
        // later tests.
        DBStyle.ResetForTests(new DBStyle { mapdata_normal = p, curMapType = eMapType.normal });
        try
        {
            // No level comes before level 0, so its last has a time of 0; the last of level 1 is
            // level 0 with its 12 s.
            Assert.Equal(0, p.GetLvData(0).last.time);
            Assert.Equal(12, p.GetLvData(1).last.time);
        }
        finally { DBStyle.ResetForTests(); }
    }

    /// <summary>
    /// The second column is the number of lengths before the first bad piece; a trailing comma
    /// leaves an empty, bad piece after two good ones.
    /// </summary>
    [Theory]
    [InlineData("12,x,5", 1)]        // a piece that is not a number
    [InlineData("12,,5", 1)]         // an empty piece
    [InlineData("12, 5", 1)]         // a space
    [InlineData("12,5,", 2)]         // a trailing comma
    [InlineData("-3", 0)]
    public void A_broken_index_keeps_the_levels_before_the_fault(string index, int levels)
    {
        using var env = new TestEnv();
        var p = ZelMapDataStyle.FromTexts("bi", eMapType.normal, index, new byte[40]);
        p.Init();
        Assert.Equal(levels, p.Count);
        Assert.Single(env.Log.Errors);
    }

    [Fact]
    public void Lengths_beyond_the_data_give_an_empty_level_and_an_error()
    {
        using var env = new TestEnv();
        // The first text is 13 bytes long; the second is given 50 although only 7 remain.
        var p = ZelMapDataStyle.FromTexts("ld", eMapType.normal, "13,50", Encoding.ASCII.GetBytes("{\"mission\":3}{\"x\":1}"));
        p.Init();
        Assert.Equal(3, p.LoadMapData(0).mission);
        var broken = p.LoadMapData(1);
        Assert.NotNull(broken.error);
        Assert.Empty(broken.ball);
        // An index past the end of the pack also returns a level with an error instead of
        // throwing.
        Assert.NotNull(p.LoadMapData(5).error);
    }

    [Theory]
    [InlineData("{\"ball\":[[1,0", "level pack lt: level 1: not JSON: ")]
    [InlineData("[1,2]", "level pack lt: level 1: not a JSON object")]
    [InlineData("\u0001\u0002", "level pack lt: level 1: not JSON: ")]
    public void A_level_that_cannot_be_read_is_named_with_its_pack_and_number(string text, string error)
    {
        using var env = new TestEnv();
        var bytes = Encoding.ASCII.GetBytes("{\"mission\":3}" + text);
        var p = ZelMapDataStyle.FromTexts("lt", eMapType.normal, "13," + (bytes.Length - 13), bytes);
        p.Init();
        Assert.Equal(3, p.LoadMapData(0).mission);
        var broken = p.LoadMapData(1);
        Assert.Empty(broken.ball);
        Assert.StartsWith(error, Assert.Single(env.Log.Errors));
    }

    [Fact]
    public void A_level_of_length_zero_is_an_empty_level_with_an_error()
    {
        using var env = new TestEnv();
        // Both levels begin at offset 0, as the first has no length, and the second must still be
        // read.
        var p = ZelMapDataStyle.FromTexts("lz", eMapType.normal, "0,13", Encoding.ASCII.GetBytes("{\"mission\":3}"));
        p.Init();
        Assert.Equal(2, p.Count);
        var empty = p.LoadMapData(0);
        Assert.Equal("level pack lz: level 0 is empty (its length in the index is 0)", empty.error);
        Assert.Empty(empty.ball);
        Assert.Equal(empty.error, Assert.Single(env.Log.Errors));
        Assert.Equal(3, p.LoadMapData(1).mission);
    }

    [Fact]
    public void An_unreadable_stored_record_starts_empty_with_one_error()
    {
        using var env = new TestEnv();
        PlayerPrefs.SetString("tp_LEVEL_DATA", "%%not base64%%");
        var p = Pack(3);
        Assert.Equal(6, p.RecordLength);
        Assert.Single(env.Log.Errors);
        Assert.Equal("The times of the tp levels start afresh; the damaged ones are kept.", PlayerNotice.Detail);

        // The next win writes a fresh record; the unreadable one stays, once, under a key of its own.
        p.Win(20f);
        Assert.Equal(20, Pack(3).GetTime(0));
        Assert.Equal("%%not base64%%", PlayerPrefs.GetString("tp_LEVEL_DATA_broken_"));
        // The same damaged text is already kept, so no second copy is made; a different text gets
        // the next numbered key.
        PlayerPrefs.SetString("tp_LEVEL_DATA", "%%not base64%%");
        Pack(3);
        Assert.False(PlayerPrefs.HasKey("tp_LEVEL_DATA_broken_1"));
        PlayerPrefs.SetString("tp_LEVEL_DATA", "%%other%%");
        Pack(3);
        Assert.Equal("%%other%%", PlayerPrefs.GetString("tp_LEVEL_DATA_broken_1"));
    }
}
