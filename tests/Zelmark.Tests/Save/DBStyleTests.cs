/*
 * Exercises the settings object that also carries the player's record: weighted AI choice, gold
 * and its guard, shop saving, switches, online awards, map packs and match results. Most tests
 * install an instance through Fresh, act on it and read the effect back, often through
 * DBData.Creat, which decodes what was stored. The instance, the random generator and the
 * preferences are process-wide, so each test opens a TestEnv and then a SaveState, which are
 * disposed in reverse order.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

public class DBStyleTests
{
    /// <summary>A settings object with a fresh record and no catalogue, installed as the instance.</summary>
    static DBStyle Fresh(int gold = 0)
    {
        var s = new DBStyle { data = new DBData { GoldNum = gold }, shopData = new ZelShopData() };
        DBStyle.ResetForTests(s);
        // Gold is set through the property too, because the guard takes its accepted value from
        // there and rolls back a bare write to GoldNum.
        s.Gold = gold;
        return s;
    }

    [Fact]
    public void Get_random_AI_follows_the_weights()
    {
        using var env = new TestEnv(seed: 7);
        using var st = new SaveState();
        var s = Fresh();
        // The weights add up to 10, so 10000 draws should give about 1000, 2000 and 7000 for
        // indexes 0, 1 and 3, and none for a zero weight. The ranges leave room for chance.
        s.weightArrs = new[] { 1, 2, 0, 7, 0 };
        var counts = new int[5];
        for (int i = 0; i < 10000; i++) counts[s.GetRandomAi()]++;
        Assert.Equal(0, counts[2]);
        Assert.Equal(0, counts[4]);
        Assert.InRange(counts[0], 800, 1200);
        Assert.InRange(counts[1], 1800, 2200);
        Assert.InRange(counts[3], 6600, 7400);

        // The same seed gives the same draws.
        Rand.Seed(7);
        var a = Enumerable.Range(0, 20).Select(_ => s.GetRandomAi()).ToArray();
        Rand.Seed(7);
        Assert.Equal(a, Enumerable.Range(0, 20).Select(_ => s.GetRandomAi()));
    }

    /// <summary>
    /// With no weights the result is -1, so a caller must check it before indexing; with weights
    /// that add up to zero it is 0. Repeating the draw 200 times shows that the answer does not
    /// hang on the random value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 5, 0, 0 }, 2)]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 3 }, 0)]
    public void Get_random_AI_edge_cases(int[] weights, int expected)
    {
        using var env = new TestEnv(seed: 3);
        using var st = new SaveState();
        var s = Fresh();
        s.weightArrs = weights;
        for (int i = 0; i < 200; i++) Assert.Equal(expected, s.GetRandomAi());
    }

    /// <summary>
    /// Columns are the change, its tag, the starting balance, the expected event and its pairs in
    /// order. Zero counts as spending, amounts spent are reported as positive (-30 gives
    /// usecoin=30), an empty tag sends no event, and the balance may go below zero: 100 - 250 =
    /// -150.
    /// </summary>
    public static TheoryData<int, string, int, string?, string[]> GoldCases() => new()
    {
        { 0, "x", 100, "cost_coins", new[] { "initialcoin=100", "finalcoin=100", "destination=x", "usecoin=0" } },
        { -30, "buy_item", 100, "cost_coins", new[] { "initialcoin=100", "finalcoin=70", "destination=buy_item", "usecoin=30" } },
        { 50, "dailygift", 100, "product_coins", new[] { "initialcoin=100", "finalcoin=150", "source=dailygift", "gaincoin=50" } },
        { 50, "", 100, null, new string[0] },
        { -250, "fail_20Hp", 100, "cost_coins", new[] { "initialcoin=100", "finalcoin=-150", "destination=fail_20Hp", "usecoin=250" } },
    };

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void Add_gold_changes_the_balance_and_reports_it(int num, string tag, int start, string? eventName, string[] pairs)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh(start);
        var hud = WithHud();
        int told = 0;
        s.obs.AddObserver(() => told++);
        s.AddGold(num, tag, true);
        s.AddGold(num, tag, false);
        Assert.Equal(start + 2 * num, s.Gold);
        Assert.Equal(2, told);
        // Two calls were made but at most one flight is expected: the last argument of AddGold
        // turns the coin effect on, and gains alone show it.
        Assert.Equal(num > 0 ? new[] { num } : new int[0], hud.Flights);
        var sent = PellarSDK.Inst.Sent;
        if (eventName == null) { Assert.Empty(sent); return; }
        Assert.Equal(2, sent.Count);
        Assert.Equal(eventName, sent[0].Name);
        Assert.Equal(pairs, sent[0].Map.Select(kv => kv.Key + "=" + kv.Value));
        // Each event keeps its own values although the map is reused.
        Assert.Equal((start + num).ToString(), sent[1].Map["initialcoin"]);
        Assert.False(PlayerPrefs.HasKey(DBData.DB_KEY)); // gold alone is not written
    }

    /// <summary>A match controller whose HUD records the coin flights.</summary>
    static GoldHud WithHud()
    {
        var go = new SceneObject("main");
        // The object stays inactive until isTest and ui are set, so whatever the component runs on
        // activation finds them in place.
        go.SetActive(false);
        var main = go.AddComponent<ZelMain>();
        main.isTest = false;
        var hud = new GoldHud();
        main.ui = hud;
        go.SetActive(true);
        Assert.Same(main, ZelMain.Inst);
        return hud;
    }

    sealed class GoldHud : IZelHud
    {
        public readonly List<int> Flights = new();
        public void Init() { }
        public void GameOver(bool win) { }
        public void OnEnterGame() { }
        public void showBuyPanel() { }
        public void PlayGoldEff(int num) => Flights.Add(num);
    }

    [Fact]
    public void Add_gold_without_a_HUD_still_pays()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh(10);
        Assert.Null(ZelMain.Inst);
        s.AddGold(5, "dailygift", true);
        Assert.Equal(15, s.Gold);
        Assert.Single(PellarSDK.Inst.Sent);
    }

    [Fact]
    public void Gold_guard_undoes_changes_outside_the_economy()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh(40);
        s.UpdateGuard();
        Assert.Equal(40, s.Gold);
        // Writing the record directly bypasses AddGold and the Gold setter, so the guard restores
        // 40 and logs it. Changes made through those two become the new accepted value, which is
        // why 50 and 7 survive below.
        s.data.GoldNum = 99999;
        s.UpdateGuard();
        Assert.Equal(40, s.Gold);
        Assert.Contains(env.Log.Lines, l => l.StartsWith("gold changed outside the economy", StringComparison.Ordinal));
        s.AddGold(10, "gm", true);
        s.UpdateGuard();
        Assert.Equal(50, s.Gold);
        s.Gold = 7;
        s.UpdateGuard();
        Assert.Equal(7, s.Gold);
    }

    [Fact]
    public void Save_shop_stores_owned_items_in_catalogue_order_and_keeps_those_it_does_not_list()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh();
        s.shopData = ZelShopData.CreateFromJSON("{\"items\":[{\"id\":1,\"num\":2},{\"id\":2,\"num\":0},{\"id\":3,\"num\":1}]}");
        // Counts come from the catalogue, not from the old record: id 1 goes from 7 to 2, and id
        // 2, now at zero, is dropped. Id 9 is not in the catalogue, so its 4 are carried over
        // behind the listed items.
        s.data.items.AddRange(new[] { new DBShopData(9, 4), new DBShopData(2, 5), new DBShopData(1, 7) });
        s.SaveShop();
        Assert.Equal(new[] { (1, 2), (3, 1), (9, 4) }, s.data.items.Select(i => (i.id, i.num)));
        Assert.Equal(s.data.ToJson(), DBData.Creat().ToJson());

        // A catalogue that did not load lists nothing: what the player owns stays owned.
        s.shopData = ZelShopData.CreateFromJSON("{\"items\":[]}");
        s.SaveShop();
        Assert.Equal(new[] { (1, 2), (3, 1), (9, 4) }, DBData.Creat().items.Select(i => (i.id, i.num)));
    }

    [Fact]
    public void Switches_set_the_audio_player_and_save()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh();
        // The setters write the record at once, so a fresh decode sees each change with no call to
        // Save.
        s.isSound = false;
        Assert.False(brio.PublicAudioPlayer.isPlaySound);
        Assert.False(DBData.Creat().isSound);
        s.isMusic = false;
        Assert.False(brio.PublicAudioPlayer.isPlayMusic);
        s.isMusic = true;
        Assert.True(brio.PublicAudioPlayer.isPlayMusic);
        s.Vibrate = false;
        var r = DBData.Creat();
        Assert.Equal((false, true, false), (r.isSound, r.isMusic, r.vibrate));
    }

    /// <summary>
    /// Index 2 is the last award; index 3, one past the end, and index 10 give (0, 0) instead of
    /// throwing. The stored index stays as set and is not pulled back into range.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 10)]
    [InlineData(2, 300, 20)]
    [InlineData(3, 0, 0)]
    [InlineData(10, 0, 0)]
    public void Cur_online_data_ends_with_zero(int index, int x, int y)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh();
        s.onLineAwards = new() { new(60, 10), new(180, 15), new(300, 20) };
        s.curOnLineIndex = index;
        Assert.Equal((x, y), (s.curOnlineData.x, s.curOnlineData.y));
        Assert.Equal(index, s.data.curOnLineIndex);
    }

    [Theory]
    [InlineData(eMapType.normal, "normal")]
    [InlineData(eMapType.extral, "extral")]
    [InlineData(eMapType.instant, "instant")]
    [InlineData(eMapType.mini, "mini")]
    [InlineData((eMapType)9, "normal")]
    public void Map_type_picks_its_pack(eMapType t, string pack)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh();
        Assert.Equal(pack, s.getMapData(t).name);
        s.curMapType = t;
        Assert.Same(s.getMapData(t), s.curMapDataStyle);
    }

    [Fact]
    public void Win_records_progress_only_for_a_win_and_always_saves()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var s = Fresh();
        s.mapdata_normal = ZelMapDataStyle.FromLevels("t", eMapType.normal, new[] { "{}", "{}", "{}" });
        s.mapdata_normal.Init();
        Assert.Equal("Level: 1", s.showLevel);

        s.defMainSpeedScale = 2f;
        s.data.GoldNum = 5;
        s.Win(false, 30f);
        // A loss resets the speed scale and stores the record, shown by the 5 coins read back, but
        // leaves the level index and the time alone.
        Assert.Equal(1f, s.defMainSpeedScale);
        Assert.Equal(0, s.index);
        Assert.Equal(0, s.mapdata_normal.GetTime(0));
        Assert.Equal(5, DBData.Creat().GoldNum);

        s.Win(true, 35.6f);
        Assert.Equal(1, s.index);
        Assert.Equal("Level: 2", s.showLevel);
        // 35.6 seconds is kept as 35: the fraction is cut off, not rounded.
        Assert.Equal(35, s.mapdata_normal.GetTime(0));
    }

    [Fact]
    public void Load_map_builds_the_current_level_of_the_pack_in_play()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        ZelTemplates.Register();
        var s = Fresh();
        s.mapdata_mini = ZelMapDataStyle.FromLevels("m", eMapType.mini, new[]
        {
            "{\"ball\":[[1,0,0,0,5,5]]}",
            "{\"ball\":[[1,0,0,0,5,5],[2,0,80,0,5,5]]}",
        });
        s.mapdata_mini.Init();
        s.curMapType = eMapType.mini;
        // Index 1 is the second level, whose two balls give the two builds expected; the object
        // name carries the zero-based index, hence map_1.
        s.mapdata_mini.curIndex = 1;
        var mgr = s.LoadMap();
        Assert.Equal("map_1", mgr.SceneObject.Name);
        Assert.Equal(2, mgr.builds.Count);
    }

    [Fact]
    public void Save_before_init_writes_nothing()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        PlayerPrefs.SetString(DBData.DB_KEY, "kept");
        // Neither data nor shopData is set here. Both save methods must then leave the stored text
        // alone, or an early save would wipe the player's progress.
        var s = new DBStyle();
        s.Save();
        s.SaveShop();
        Assert.Equal("kept", PlayerPrefs.GetString(DBData.DB_KEY));
    }
}
