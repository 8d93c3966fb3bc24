/*
 * Checks how settings files under a data root become settings objects. Each test makes a TestEnv,
 * writes JSON into data/settings under its user directory, points the static AppPaths.DataRoot
 * there and loads through Resources.LoadSettings or DBStyle.Inst, then looks at the object and at
 * the error log. DataRoot is shared by the whole process, so each test saves the old value first
 * and puts it back in a finally block. The cases are a readable file, a file with one bad value, a
 * number out of range and a field reader that throws.
 */
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The settings files read at start, field by field.</summary>
public class SettingsReadTests
{
    [Fact]
    public void Settings_take_comments_trailing_commas_quoted_numbers_renamed_fields_and_keep_defaults()
    {
        using var env = new TestEnv();
        var old = AppPaths.DataRoot;
        var dir = Path.Combine(env.UserDir, "data");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            // Holds what plain JSON reading would refuse: a comment, a comma after the last array
            // element and after the last member, and a number in quotes for a numeric field.
            File.WriteAllText(Path.Combine(dir, "settings", "DBStyle.json"), """
                {
                  // tuning
                  "baseSpeed": "1500",
                  "weightArrs": [1, 2, 3,],
                  "onLineAwards": [ { "x": 60, "y": 10 } ],
                  "shopTxt": "settings/Shop",
                }
                """);
            File.WriteAllText(Path.Combine(dir, "settings", "Shop.json"), """{ "items": [ { "id": 7, "name": "x", "price": 3 } ] }""");
            File.WriteAllText(Path.Combine(dir, "settings", "VersionStyle.json"), """{ "build": 12, "IsGM": true, "IsUmeng": true }""");
            AppPaths.DataRoot = dir;

            var db = Resources.LoadSettings("settings/DBStyle", () => new DBStyle(), SettingsFields.DBStyle)!;
            Assert.Equal(1500, db.baseSpeed);
            Assert.Equal(new[] { 1, 2, 3 }, db.weightArrs);
            Assert.Equal(new OnlineAward(60, 10), Assert.Single(db.onLineAwards));
            Assert.Equal(10, db.baseReduceSpeed);           // not in the file: the class default
            Assert.Equal("normal", db.mapdata_normal.name);
            // The file gives shopTxt only as the path settings/Shop; loading turned it into an
            // asset whose Text is the content of Shop.json, which therefore has to lie under the
            // same data root.
            var shop = ZelShopData.CreateFromJSON(db.shopTxt!.Text);
            Assert.Equal(3, Assert.Single(shop.items).price);

            var v = Resources.LoadSettings("settings/VersionStyle", () => new VersionStyle(), SettingsFields.VersionStyle)!;
            Assert.Equal(12, v.build);
            // The file's key IsGM fills the field isGMSetting, so the check is on that field and
            // not on the property IsGM, which GameOptions.IsGM can switch on as well.
            Assert.True(v.isGMSetting);
            Assert.True(v.IsUmeng);
            // Not in the file either, so true is the class default.
            Assert.True(v.IsGoogle);
            Assert.Empty(env.Log.Errors);
        }
        finally { AppPaths.DataRoot = old; }
    }

    /// <summary>
    /// In the first case the damage sits inside one value, and the fields after it must still be
    /// read. In the second the text ends right after the baseSpeed key, so only what came before it
    /// can be kept.
    /// </summary>
    [Theory]
    [InlineData("{ \"baseSpeed\": \"fast\", \"baseReduceSpeed\": 7, \"weightArrs\": [1, 2, 3] }", "$.baseSpeed")]
    [InlineData("{ \"baseReduceSpeed\": 7, \"weightArrs\": [1, 2, 3], \"baseSpeed\": ", "cut short or garbled at $.baseSpeed")]
    public void A_settings_file_with_a_bad_value_keeps_the_others_with_one_error_line(string text, string named)
    {
        using var env = new TestEnv();
        var old = AppPaths.DataRoot;
        var dir = Path.Combine(env.UserDir, "data");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            File.WriteAllText(Path.Combine(dir, "settings", "DBStyle.json"), text);
            AppPaths.DataRoot = dir;
            var db = Resources.LoadSettings("settings/DBStyle", () => new DBStyle(), SettingsFields.DBStyle)!;
            Assert.Equal(7, db.baseReduceSpeed);
            Assert.Equal(new[] { 1, 2, 3 }, db.weightArrs);
            // Compared with a fresh DBStyle, so the test holds when the default speed is changed.
            Assert.Equal(new DBStyle().baseSpeed, db.baseSpeed);
            var error = Assert.Single(env.Log.Errors);
            Assert.StartsWith("settings settings/DBStyle unreadable in part (", error);
            Assert.Contains(named, error);
        }
        finally { AppPaths.DataRoot = old; }
    }

    /// <summary>
    /// Below 1 becomes 1, above DBStyle.MaxUnitsPerBuilding becomes that maximum, and 10 lies
    /// inside the range and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(2147483647, DBStyle.MaxUnitsPerBuilding)]
    [InlineData(10, 10)]
    public void The_units_per_building_stay_in_the_range_a_match_can_be_built_with(int written, int used)
    {
        using var env = new TestEnv();
        var old = AppPaths.DataRoot;
        var dir = Path.Combine(env.UserDir, "data");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            File.WriteAllText(Path.Combine(dir, "settings", "DBStyle.json"), "{ \"MaxPlayerCountMultiple\": " + written + " }");
            AppPaths.DataRoot = dir;
            // Has to come after DataRoot is set: the next use of Inst then loads the file just
            // written instead of returning an instance made earlier.
            DBStyle.ResetForTests();
            Assert.Equal(used, DBStyle.Inst.MaxPlayerCountMultiple);
            // A corrected value is reported once with the number as written (-1 gives one line),
            // and an accepted one (10) gives none.
            Assert.Equal(written == used ? 0 : 1, env.Log.Errors.Count(e => e.Contains("MaxPlayerCountMultiple " + written + " is not 1 to")));
        }
        finally
        {
            AppPaths.DataRoot = old;
            // Drops the instance built from the test's file, after the root is restored, so later
            // tests do not get its numbers.
            DBStyle.ResetForTests();
        }
    }
    // (what the field reader throws, whether that is the file's damage or the reader's own fault)
    [Theory]
    [InlineData("format", false)]
    [InlineData("overflow", false)]
    [InlineData("null reference", true)]
    [InlineData("index out of range", true)]
    public void A_reader_that_throws_on_its_own_is_counted_as_a_fault_while_the_game_goes_on_with_defaults(string thrown, bool fault)
    {
        using var env = new TestEnv();
        var old = AppPaths.DataRoot;
        var dir = Path.Combine(env.UserDir, "data");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            File.WriteAllText(Path.Combine(dir, "settings", "VersionStyle.json"), "{ \"build\": 3 }");
            AppPaths.DataRoot = dir;
            // The file is sound; this lambda takes the place of the field reader and throws as
            // soon as it is handed a field.
            var v = Resources.LoadSettings("settings/VersionStyle", () => new VersionStyle(), (VersionStyle _, string _, ref SettingsReader _) =>
                throw (thrown switch
                {
                    "format" => new FormatException("bad"),
                    "overflow" => new OverflowException("bad"),
                    "null reference" => new NullReferenceException("bad"),
                    _ => (Exception)new IndexOutOfRangeException("bad"),
                }));
            // Here nothing is kept and the result is null, unlike a bad value in the text, where
            // the object comes back with its other fields.
            Assert.Null(v);
            Assert.StartsWith("settings settings/VersionStyle unreadable (bad)", Assert.Single(env.Log.Errors));
            // Format and overflow errors count as damage in the file and leave the sink empty; a
            // null reference or a bad index leaves one entry naming what was being read.
            var caught = ExceptionSink.Take();
            if (!fault) Assert.Empty(caught);
            else Assert.Equal("reading settings settings/VersionStyle", Assert.Single(caught).Where);
        }
        finally { AppPaths.DataRoot = old; }
    }
}
