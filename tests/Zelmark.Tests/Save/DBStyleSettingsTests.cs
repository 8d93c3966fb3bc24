/*
 * Checks how the settings instance fills itself when DBStyle.Inst is first read, from the shipped
 * data and from a temporary data root whose file is absent, cut off or complete. Inst is shared by
 * the whole process, so both tests call ResetForTests before reading it, to force a load, and
 * again at the end, to leave nothing for the next test.
 */
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

public class DBStyleSettingsTests
{
    [Fact]
    public void Shipped_settings_load_with_weights_schedule_and_catalogue()
    {
        using var env = new TestEnv();
        DBStyle.ResetForTests();
        var s = DBStyle.Inst;
        Assert.Equal(5, s.weightArrs.Length);
        Assert.True(s.onLineAwards.Count >= 6);
        Assert.Equal(60, s.onLineAwards[0].x);
        Assert.Equal(3600, s.onLineAwards[^1].x);
        for (int i = 1; i < s.onLineAwards.Count; i++) Assert.True(s.onLineAwards[i].x > s.onLineAwards[i - 1].x);
        Assert.NotNull(s.shopTxt);
        Assert.Empty(env.Log.Errors);
        DBStyle.ResetForTests();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"baseSpeed\": ")]
    [InlineData("{ \"baseSpeed\": 1500, \"GMTimeScale\": 1000 }")]
    public void Missing_fields_or_file_keep_class_defaults(string? file)
    {
        using var env = new TestEnv();
        var dir = Directory.CreateTempSubdirectory("zelmark-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            if (file != null) File.WriteAllText(Path.Combine(dir, "settings", "DBStyle.json"), file);
            AppPaths.DataRoot = dir;
            DBStyle.ResetForTests();
            var s = DBStyle.Inst;
            // The cut-off text has no 1500, so it counts as unreadable together with the absent
            // file: both give the class defaults and one logged error.
            bool readable = file != null && file.Contains("1500");
            Assert.Equal(readable ? 1500 : 2000, s.baseSpeed);
            // The file asks for 1000 and 100 comes back, so the loaded value is limited; 10 is the
            // default.
            Assert.Equal(readable ? 100f : 10f, s.GMTimeScale);
            Assert.Equal(10, s.baseReduceSpeed);
            Assert.Equal(1f, s.baseSpeedScale);
            Assert.Equal(1f, s.defMainSpeedScale);
            Assert.Equal(60f, s.aidelayScale);
            Assert.Equal(10f, s.playerMoveSpeed);
            Assert.Equal(10, s.MaxPlayerCountMultiple);
            Assert.Equal(1f, s.DeltaTimeScale);
            Assert.Equal(30, s.dailyCoinNum);
            Assert.Equal(30, s.winRewardVideoCoinNum);
            Assert.Equal(200, s.failAddHpPrice);
            Assert.Equal(5, s.winBaseGoldNum);
            Assert.Equal(50, s.progressGoldNum);
            Assert.Empty(s.weightArrs);
            Assert.Empty(s.onLineAwards);
            Assert.Null(s.shopTxt);
            Assert.Equal(readable ? 0 : 1, env.Log.Errors.Count());
        }
        finally
        {
            // Reset before deleting, so that no later test gets an instance loaded from this
            // folder.
            DBStyle.ResetForTests();
            Directory.Delete(dir, true);
        }
    }
}
