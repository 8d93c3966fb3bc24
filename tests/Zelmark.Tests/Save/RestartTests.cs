using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

public class RestartTests
{
    [Fact]
    public void Record_written_by_the_game_is_read_after_a_restart()
    {
        using var env = new TestEnv();
        using var st = new SaveState(testKey: false); // the shipped key and catalogue

        var s = DBStyle.Inst;
        s.Init();
        Assert.True(s.data.isNovice == false && s.data.items.Count > 0); // first run got its starting items
        s.AddGold(1234, "gm", true);
        var item = s.shopData.items[0];
        item.num += 5;
        s.SaveShop();
        s.Vibrate = false;
        string json = s.data.ToJson();
        Application.Quit();
        env.Host.Run(1); // the program ends: the store is written to disk

        // A new process: a new host, a store read from the same folder, settings loaded again.
        SaveKeyStyle.ResetForTests();
        DBStyle.ResetForTests();
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        var host2 = new HeadlessHost();
        host2.Step();
        var s2 = DBStyle.Inst;
        Assert.NotSame(s, s2);
        s2.Init();
        Assert.Equal(json, s2.data.ToJson());
        Assert.Equal(1234, s2.Gold);
        Assert.False(s2.Vibrate);
        Assert.Equal(item.num, s2.shopData.Get(item.id)!.num);
        Assert.Empty(env.Log.Errors); // shipped settings, key, catalogue and packs read cleanly
    }

    [Fact]
    public void Saved_record_is_on_disk_before_the_program_ends()
    {
        using var env = new TestEnv();
        using var st = new SaveState(testKey: false);

        var s = DBStyle.Inst;
        s.Init();
        s.AddGold(77, "gm", true);
        s.Save();

        // No exit path: the process could die here. A store read from the file has the record.
        var reread = new PreferencesStore(AppPaths.PrefsFile);
        Assert.Equal(PlayerPrefs.GetString("_DBData_"), reread.GetString("_DBData_"));
        Assert.NotEqual("", reread.GetString("_DBData_"));
    }
}
