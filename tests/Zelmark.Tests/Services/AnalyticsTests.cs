/*
 * Follows analytics events from the calls the game makes to the records they leave behind.
 * SDKEventManager and PellarSDK pass events to their channels, AnalyticsRecorder hands each record
 * to its listeners (seen here as f.Records) and appends it to a JSON-lines file, and
 * AnalyticsSummary reads that file back. Starting the channels makes records of its own, so tests
 * clear f.Records after the start and before the calls they measure. The recorder's path and size
 * limit, like the bridge's instance, are static state that tests set before recording. The last
 * class reaches the same bridge through the buttons of a panel.
 */
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Services;

/// <summary>The analytics vocabulary, its channels' gates, the bridge's common fields and the recorder.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Kept as constants because the pattern "is AF or FI or FB" further down accepts nothing else.
    /// </summary>
    const string AF = AnalyticsRecorder.AppsFlyer, FB = AnalyticsRecorder.Facebook, FI = AnalyticsRecorder.Firebase,
        TJ = AnalyticsRecorder.Tenjin, PE = AnalyticsRecorder.Pellar;

    /// <summary>
    /// Firebase depends on IsGoogle alone: in the third row it records with the four other gates
    /// shut. Every other channel follows its own flag, so the last row gives just Facebook and the
    /// bridge.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, string[]> Gates => new()
    {
        // IsGoogle, AppsFlyer flag, Facebook ready, Tenjin started, bridge started → channels that record
        { true, true, true, true, true, new[] { AF, FI, FB, TJ, PE } },
        { false, true, true, true, true, new[] { AF, FB, TJ, PE } },
        { true, false, false, false, false, new[] { FI } },
        { false, false, false, false, false, new string[0] },
        { false, false, true, false, true, new[] { FB, PE } },
    };

    /// <summary>
    /// Three calls are enough to reach the five channels: LikeGame covers AppsFlyer, Firebase and
    /// Facebook, while the other two calls go to Tenjin and the bridge. The fixture starts nothing,
    /// so a gate is open only if the row opens it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void Each_channel_drops_its_events_until_it_is_started(bool google, bool appsflyer, bool facebook, bool tenjin, bool bridge, string[] channels)
    {
        using var f = new ServicesFixture(start: false);
        VersionStyle.Instance.IsGoogle = google;
        var m = SDKManager.Create();
        m.appsflyer!.isInit = appsflyer;
        if (facebook) m.facebook!.Init();
        if (tenjin) m.tenjinObject!.InitTenjinSdk();
        if (bridge) PellarSDK.Inst.Init();
        // Starting a channel can leave records, which would be taken for events that passed a
        // gate.
        f.Records.Clear();
        SDKEventManager.LikeGame("7");
        SDKEventManager.LogTenjinEvent("PASS_15");
        SDKEventManager.PellarGuide(3, "start");
        var got = f.Records.Select(r => r.Channel).Distinct().OrderBy(c => c).ToArray();
        // Both sides are sorted, so this compares which channels recorded and not the order they
        // were called in.
        Assert.Equal(channels.OrderBy(c => c).ToArray(), got);
        Assert.All(f.Records.Where(r => r.Channel is AF or FI or FB), r => Assert.Equal("I_LIKE_IT_7", r.Name));
        Assert.Equal(tenjin, f.Env.Log.Contains("LogTenjinEvent------PASS_15"));
    }

    /// <summary>
    /// The exception must stay inside the Firebase step. AppsFlyer and Facebook still get their
    /// record, the error reaches the log, and the sink holds the one exception with its message
    /// unchanged.
    /// </summary>
    [Fact]
    public void A_failing_firebase_call_is_logged_and_the_other_channels_still_record()
    {
        using var f = new ServicesFixture();
        FirebaseAnalytics.FailWith = new InvalidOperationException("firebase down");
        f.Records.Clear();
        SDKEventManager.EnterGameFail();
        Assert.Equal(new[] { AF, FB }, f.Records.Select(r => r.Channel));
        Assert.Contains(f.Env.Log.Errors, e => e.Contains("firebase down"));
        var caught = Assert.Single(ExceptionSink.Take());
        Assert.Equal("firebase down", caught.First.Message);
    }

    /// <summary>
    /// The sends are delegates so that they run inside the test, once the fixture has started the
    /// channels, and not while the table is built. Times turn into bucket names: 3.5 gives 0-4 and
    /// 12 gives 10-14, while 49.5 already counts as 50. Booleans appear as True or False, as .NET
    /// prints them.
    /// </summary>
    public static TheoryData<string, Action, string> Names => new()
    {
        { "reward loaded", () => SDKEventManager.RewardLoadedTime(3.5f), "REWARDVIDEO_LOADEDTIME0-4" },
        { "interstitial loaded", () => SDKEventManager.InterstitialLoadedTime(49.5f), "INTERSTITIAL_LOADEDTIME50" },
        { "level video", () => SDKEventManager.LevelVideo(true), "LeveL_VIDEO_REWARD_True" },
        { "interstitial shown", () => SDKEventManager.InterstitialShow(false), "Interstitial_Show_False" },
        { "level end", () => SDKEventManager.GameEndEvent("4", true), "LEVEL_END_4_True" },
        { "level time", () => SDKEventManager.GameTimeEvent("4", 12f), "LEVEL_TIME_4_10-14" },
        { "level click", () => SDKEventManager.GameClickEvent("4", 0f, default), "LEVEL_CLICK_4_0" },
        { "level reset", () => SDKEventManager.GameResetEvent("2"), "LEVEL_RESET_2" },
        { "enter level", () => SDKEventManager.EnterGame("9"), "ENTER_LEVEL_9" },
        { "video pass", () => SDKEventManager.VideoPassGame("9", false), "VIDEO_PASS_LEVEL_9_False" },
        { "video shop", () => SDKEventManager.VideoShopReward(true), "VIDEO_SHOP_REWARD_True" },
        { "shop good", () => SDKEventManager.BuyShopGood(3), "BUY_SHOP_GOOD_3" },
        { "music", () => SDKEventManager.BuyMusicPlay(1), "BUY_MUSIC_TYPE_1" },
    };

    /// <summary>
    /// The first argument is a label that xUnit shows when the name check fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Plain_events_carry_their_names(string what, Action send, string name)
    {
        using var f = new ServicesFixture();
        f.Records.Clear();
        send();
        Assert.True(f.Plain(name) == 1, what);
        // One send leaves three records in total, matching the three channels that LikeGame
        // reaches, so an extra or missing channel fails here even when the name is right.
        Assert.Equal(3, f.Records.Count);
    }

    /// <summary>
    /// A mark is sent when the time, cut to whole seconds, equals it, and it is then remembered.
    /// Steps of 0.25 hit each second four times and the sweep runs twice, yet each mark appears
    /// once.
    /// </summary>
    [Fact]
    public void Play_time_marks_go_once_each_and_a_second_without_a_frame_is_never_sent()
    {
        using var f = new ServicesFixture();
        f.Records.Clear();
        for (float t = 0; t <= 1000; t += 0.25f) SDKEventManager.PlayGameTime(t);
        for (float t = 0; t <= 1000; t += 0.25f) SDKEventManager.PlayGameTime(t);
        var marks = f.Names(AF).ToArray();
        Assert.Equal(new[] { "PlayGameTime_150", "PlayGameTime_450", "PlayGameTime_600", "PlayGameTime_900" }, marks);

        // 1199.9 is cut to 1199, not rounded up, and the next call is already at 1201, so no call
        // falls in second 1200 and that mark is lost. 1500.2 is cut to 1500 and is sent.
        SDKEventManager.PlayGameTime(1199.9f);
        SDKEventManager.PlayGameTime(1201f); // the game was suspended over 1200
        SDKEventManager.PlayGameTime(1500.2f);
        Assert.Equal(new[] { "PlayGameTime_1500" }, f.Names(AF).Skip(4));
    }

    /// <summary>
    /// Send takes the result code, works out the duration from level_time_count and reports the
    /// counts. Afterwards it empties the counts and the item list but keeps level_index, which is
    /// why the second send needs no new index.
    /// </summary>
    [Fact]
    public void The_level_record_sends_its_counts_duration_and_items_then_clears()
    {
        using var f = new ServicesFixture();
        var rec = SDKEventManager.LevelData;
        rec.level_index = 7;
        // The start is stored as whole seconds of the real-time clock, the clock that the duration
        // is measured against.
        rec.level_time_count = (int)Time.RealtimeSinceStartup;
        f.Host.Step(120); // two seconds
        rec.Send(2);
        var sent = f.Custom("enter_level").Last();
        Assert.Equal(new[] { "7", "2", "2", "0", "0" }, new[] { "level_index", "level_duration", "level_result", "connect", "cut" }.Select(k => sent[k]));
        // With no items used the key is left out altogether; it is not sent as an empty list.
        Assert.False(sent.ContainsKey("costitem"));

        rec.connect = 3;
        rec.cut = 1;
        // Uses are grouped by id in the order of first use: 2, 1, 2 becomes id 2 twice and then id
        // 1 once.
        rec.UseItem(2);
        rec.UseItem(1);
        rec.UseItem(2);
        rec.level_time_count = (int)Time.RealtimeSinceStartup;
        rec.Send(1);
        sent = f.Custom("enter_level").Last();
        Assert.Equal("[{\"id\":2,\"num\":2},{\"id\":1,\"num\":1}]", sent["costitem"]);
        Assert.Equal(("3", "1", "1"), (sent["connect"], sent["cut"], sent["level_result"]));
        Assert.Empty(rec.list);
        Assert.Equal((0, 0, 7), (rec.connect, rec.cut, rec.level_index));
    }

    /// <summary>
    /// Null stands for a field that must be missing from the event, not for an empty value.
    /// </summary>
    public static TheoryData<NetworkReachability, string?> Nets => new()
    {
        { NetworkReachability.ReachableViaLocalAreaNetwork, "wifi" },
        { NetworkReachability.ReachableViaCarrierDataNetwork, "4g" },
        { NetworkReachability.NotReachable, null },
    };

    /// <summary>
    /// The bridge writes its fields into the caller's set. A key that is already there keeps its
    /// place but gets the bridge's value, so "userid" and "channel" stay second and third with new
    /// contents, and the remaining fields follow at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nets))]
    public void Custom_events_carry_the_common_fields_after_the_callers_and_the_bridges_user_id(NetworkReachability net, string? value)
    {
        using var f = new ServicesFixture();
        NetReach.Override = net;
        var map = new Dictionary<string, string> { ["a"] = "1", ["userid"] = "someone else", ["channel"] = "x" };
        PellarSDK.Inst.setCustomEvent("probe", map);
        var rec = Assert.Single(f.Records, r => r.Name == "probe");
        // The order matters in this comparison: the caller's keys come first, then the added ones,
        // with "net" last when there is a connection.
        var keys = new List<string> { "a", "userid", "channel", "datetime", "eqpt", "platform", "ver" };
        if (value != null) keys.Add("net");
        Assert.Equal(keys, rec.Params.Keys);
        Assert.Equal(SDKManager.ADID, rec.Params["userid"]);
        Assert.Equal("PC", rec.Params["channel"]);
        Assert.Equal(VersionStyle.Instance.FullVersion, rec.Params["ver"]);
        // A missing key reads as null, so one check serves the connected rows and the offline one.
        Assert.Equal(value, rec.Params.GetValueOrDefault("net"));
        Assert.Matches(@"^\d{4}/\d\d/\d\d \d\d:\d\d:\d\d$", rec.Params["datetime"]);
    }

    /// <summary>
    /// With isInit false, item, currency, custom and pause reports are dropped, not queued: none of
    /// them turns up after Init.
    /// </summary>
    [Fact]
    public void Reports_before_the_bridge_starts_send_nothing()
    {
        using var f = new ServicesFixture(start: false);
        // The bridge is a shared instance, so the flag is cleared here and not assumed to be off.
        PellarSDK.Inst.isInit = false;
        SDKEventManager.PellaronGetItem("BuyItem", 2, 3);
        SDKEventManager.PellaronCurrency("shop", -5);
        PellarSDK.Inst.setCustomEvent("early", new Dictionary<string, string>());
        PellarSDK.Inst.OnApplicationPause(true);
        Assert.Empty(f.Records);

        PellarSDK.Inst.Init();
        f.Records.Clear();
        // One item report makes two records, onGetItem and buy_product. The currency calls choose
        // by sign: 0 sends nothing, -5 is a consumption reported as 5, and 7 is a gain. Four calls
        // therefore give four records.
        SDKEventManager.PellaronGetItem("BuyItem", 2, 3);
        SDKEventManager.PellaronCurrency("shop", 0);
        SDKEventManager.PellaronCurrency("shop", -5);
        SDKEventManager.PellaronCurrency("gift", 7);
        Assert.Equal(new[] { "GameAnalytics.onGetItem", "buy_product", "GameAnalytics.onConsumeCurrency", "GameAnalytics.onGetCurrency" }, f.Records.Select(r => r.Name));
        Assert.Equal(new[] { "BuyItem", "2", "3" }, new[] { "arg1", "arg2", "arg3" }.Select(k => f.Records[0].Params[k]));
        var buy = f.Records[1].Params;
        Assert.Equal(("2", "3"), (buy["product_id"], buy["amount"]));
        Assert.Equal("5", f.Records[2].Params["arg2"]);
        Assert.Contains("PellarSDK onGetItem", f.Env.Log.Lines);
    }

    /// <summary>
    /// The fixture has already started the bridge, and a second Init sends the whole start sequence
    /// again. A guard against repeated starts would break this test and the panel test below.
    /// </summary>
    [Fact]
    public void Starting_the_bridge_twice_repeats_its_login_reports()
    {
        using var f = new ServicesFixture();
        f.Records.Clear();
        PellarSDK.Inst.Init();
        PellarSDK.Inst.onRegister("test1", "dev");
        Assert.Equal(new[] { "AnalyticsHWSdk.setDebug", "AnalyticsHWSdk.init", "AnalyticsHWSdk.synchronizationSend", "GameAnalytics.onLogin", "login", "GameAnalytics.onRegister" },
            f.Records.Select(r => r.Name));
        var init = f.Records[1].Params;
        // The values are compared in the order in which they were recorded, so swapped arguments
        // would show.
        Assert.Equal(new[] { "zelmark.engine.GamePlayer.currentActivity", "", "1.0", VersionStyle.Instance.FullVersion }, init.Values);
    }

    /// <summary>
    /// The first half sends quotes and Chinese characters through the writer and the parser. The
    /// second half sets a small limit, so that the file has to move to ".1" more records than it
    /// can hold.
    /// </summary>
    [Fact]
    public void The_recorder_writes_one_json_line_a_record_and_rolls_over()
    {
        using var f = new ServicesFixture(start: false);
        var file = AnalyticsRecorder.FilePath;
        Assert.Equal(Path.Combine(f.Env.UserDir, "analytics.jsonl"), file);
        AnalyticsRecorder.Record("pellar", "probe", new Dictionary<string, string> { ["k"] = "v \"quoted\" 中文" });
        var lines = File.ReadAllLines(file);
        var rec = AnalyticsSummary.Parse(Assert.Single(lines))!;
        Assert.Equal(("pellar", "probe"), (rec.Channel, rec.Name));
        Assert.Equal("v \"quoted\" 中文", rec.Params.Single().Value);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", rec.Time);

        AnalyticsRecorder.MaxBytes = 1000;
        // A line here takes at least 76 characters, so thirty need over 2000 bytes against a limit
        // of 1000.
        for (int i = 0; i < 30; i++) AnalyticsRecorder.Record("java", "n" + i);
        Assert.True(File.Exists(file + ".1"));
        Assert.True(new FileInfo(file).Length <= 1000);
        var (all, bad) = AnalyticsSummary.Read(file);
        Assert.Equal(0, bad);
        Assert.Equal("n29", all[^1].Name); // the newest survive
        // The survivors must be an unbroken run that ends at n29: if 20 remain, the range starts
        // at 30 - 20 = 10 and expects n10 to n29. The channel filter keeps the earlier "probe"
        // record out of the count.
        Assert.Equal(Enumerable.Range(30 - all.Count(r => r.Channel == "java"), all.Count(r => r.Channel == "java")).Select(i => "n" + i),
            all.Where(r => r.Channel == "java").Select(r => r.Name));
    }

    /// <summary>
    /// The reader gives up on the long line, counts it as one bad line and picks up again after its
    /// line break. The file also mixes line endings and has none after the last record, and both
    /// neighbours must still be read.
    /// </summary>
    [Fact]
    public void A_line_beyond_the_longest_a_record_may_be_is_passed_over_as_unreadable()
    {
        using var env = new TestEnv();
        var file = Path.Combine(env.UserDir, "a.jsonl");
        string Rec(string n) => "{\"time\":\"t\",\"channel\":\"c\",\"name\":\"" + n + "\",\"params\":{}}";
        File.WriteAllText(file, Rec("first") + "\r\n" + Rec(new string('x', AnalyticsSummary.MaxLine * 3)) + "\n" + Rec("last"));
        var (all, bad) = AnalyticsSummary.Read(file, withRolled: false);
        Assert.Equal(new[] { "first", "last" }, all.Select(r => r.Name));
        Assert.Equal(1, bad);
    }

    /// <summary>
    /// A folder that already has the ".1" name blocks the move. The recorder then keeps appending
    /// past its limit, so the thirty records stay in the one file.
    /// </summary>
    [Fact]
    public void A_roll_over_that_cannot_be_made_loses_no_record()
    {
        using var f = new ServicesFixture(start: false);
        var file = AnalyticsRecorder.FilePath;
        Directory.CreateDirectory(file + ".1");
        AnalyticsRecorder.MaxBytes = 1000;
        for (int i = 0; i < 30; i++) AnalyticsRecorder.Record("java", "n" + i);
        // Reading without the rolled file leaves the folder out of it.
        var (all, bad) = AnalyticsSummary.Read(file, withRolled: false);
        Assert.Equal(0, bad);
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "n" + i), all.Select(r => r.Name));
        // Many of the thirty records arrive with the file over its limit, yet the failure is
        // logged a single time.
        var error = Assert.Single(f.Env.Log.Errors);
        Assert.StartsWith("analytics " + file + " not rolled over (", error);
    }

    // (channel, name, parameters as k|v|k|v, the line after its time): the expected lines are written out here, so
    // a change of escaping (quotes, controls, surrogates, '<' or non-ASCII letters) shows, on either path. A lone
    // surrogate cannot stand in an attribute (its text is stored as UTF-8 and comes back as three U+FFFD): {lone} is one.
    [Theory]
    [InlineData("pellar", "level_end", "level|12|time|93.5", "\"channel\":\"pellar\",\"name\":\"level_end\",\"params\":{\"level\":\"12\",\"time\":\"93.5\"}}")]
    [InlineData("java", "x", "", "\"channel\":\"java\",\"name\":\"x\",\"params\":{}}")]
    [InlineData("tenjin", "", "|", "\"channel\":\"tenjin\",\"name\":\"\",\"params\":{\"\":\"\"}}")]
    [InlineData("ads", "say \"hi\"", "path|C:\\ads\\x", "\"channel\":\"ads\",\"name\":\"say \\\"hi\\\"\",\"params\":{\"path\":\"C:\\\\ads\\\\x\"}}")]
    [InlineData("firebase", "tab\there", "line|a\nb|bell|\u0007", "\"channel\":\"firebase\",\"name\":\"tab\\there\",\"params\":{\"line\":\"a\\nb\",\"bell\":\"\\u0007\"}}")]
    [InlineData("pellar", "<b>&+'`", "k<|v>", "\"channel\":\"pellar\",\"name\":\"<b>&+'`\",\"params\":{\"k<\":\"v>\"}}")]
    [InlineData("pellar", "ni\u00f1o", "emoji|\ud83d\ude00|lone|{lone}|del|\u007f", "\"channel\":\"pellar\",\"name\":\"ni\u00f1o\",\"params\":{\"emoji\":\"\\uD83D\\uDE00\",\"lone\":\"\\uFFFD\",\"del\":\"\\u007F\"}}")]
    public void A_record_line_is_the_JSON_writer_s_own_whether_or_not_its_texts_need_escaping(string channel, string name, string pairs, string rest)
    {
        // Empty text needs its own branch: Split would return one empty piece, and reading the
        // second half of that pair would fail. The text "|" does split in two, giving one pair
        // with an empty key and an empty value.
        var p = pairs.Length == 0 ? new List<KeyValuePair<string, string>>()
            : pairs.Replace("{lone}", "\ud83d").Split('|').Chunk(2).Select(kv => new KeyValuePair<string, string>(kv[0], kv[1])).ToList();
        // Minute 5, second 9 and millisecond 42 make the zero padding visible: they must come out
        // as 05:09.042.
        var t = new DateTime(2026, 12, 24, 13, 5, 9, 42, DateTimeKind.Utc);
        var line = AnalyticsRecorder.Line(t, channel, name, p);
        Assert.Equal("{\"time\":\"2026-12-24T13:05:09.042Z\"," + rest, line);
        // A line with nothing to escape is put together by hand: the writer would give the same.
        Assert.Equal(AnalyticsRecorder.WrittenLine("2026-12-24T13:05:09.042Z", channel, name, p), line);
        // Parsing the line shows that it is valid JSON, that the escaped name reads back as it
        // went in, and that no parameter was lost.
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(p.Count, doc.RootElement.GetProperty("params").EnumerateObject().Count());
    }

    /// <summary>
    /// The file ends in the middle of a line with no line break. The recorder has to start a fresh
    /// line before its first record; otherwise "after" would be joined to the fragment and both
    /// would be unreadable.
    /// </summary>
    [Fact]
    public void A_line_cut_short_by_an_earlier_run_does_not_swallow_the_next_record()
    {
        using var f = new ServicesFixture(start: false);
        var file = AnalyticsRecorder.FilePath;
        var whole = AnalyticsRecorder.Line(DateTime.UtcNow, "pellar", "before", new List<KeyValuePair<string, string>>());
        File.WriteAllText(file, whole + "\n" + whole[..20]); // the last write of a run that died
        AnalyticsRecorder.Record("pellar", "after");
        AnalyticsRecorder.Record("pellar", "later");
        var (all, bad) = AnalyticsSummary.Read(file);
        Assert.Equal(new[] { "before", "after", "later" }, all.Select(r => r.Name));
        Assert.Equal(1, bad); // only the cut line itself
    }

    /// <summary>
    /// Five writes fail but a single error is logged, so a broken path does not flood the log.
    /// Listeners do not depend on the write succeeding.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        using var f = new ServicesFixture(start: false);
        AnalyticsRecorder.FilePath = f.Env.UserDir; // a folder: every write fails
        for (int i = 0; i < 5; i++) AnalyticsRecorder.Record("java", "x");
        Assert.Equal(5, f.Records.Count); // listeners still hear of them
        Assert.Single(f.Env.Log.Errors, e => e.StartsWith("analytics not recorded ("));
    }
}

/// <summary>The test panel that drives the analytics bridge by hand.</summary>
public class TestPanelTests
{
    /// <summary>
    /// The first button starts the bridge and registers a user, so two presses give two logins and
    /// two registrations. The other two buttons send the level, task and click reports.
    /// </summary>
    [Fact]
    public void Its_buttons_start_the_bridge_and_send_the_reports_and_pressing_the_first_twice_repeats_the_login()
    {
        using var f = new ServicesFixture(start: false);
        var go = new SceneObject("TestSDK");
        var panel = go.AddComponent<TestSDK>();
        Button B(string name) { var b = new SceneObject(name, go.Transform).AddComponent<Button>(); return b; }
        panel.btn1 = B("btn1");
        panel.btn2 = B("btn2");
        panel.btn3 = B("btn3");
        // The buttons are assigned before this step and pressed after it, which gives the panel
        // its first frame to attach its handlers.
        f.Host.Step();
        panel.btn1.onClick.Invoke();
        panel.btn1.onClick.Invoke();
        panel.btn2.onClick.Invoke();
        panel.btn3.onClick.Invoke();
        // Limited to the two channels the bridge writes to, so a record of the same name elsewhere
        // cannot raise the counts.
        var names = f.Records.Where(r => r.Channel is AnalyticsRecorder.Java or AnalyticsRecorder.Pellar).Select(r => r.Name).ToList();
        Assert.Equal(2, names.Count(n => n == "login"));
        Assert.Equal(2, names.Count(n => n == "GameAnalytics.onRegister"));
        // Single throws on none or several, so it also checks that the report went out exactly
        // once.
        var level = f.Records.Single(r => r.Name == "GameAnalytics.gameLevel").Params;
        Assert.Equal(("1", "3"), (level["arg1"], level["arg2"]));
        var task = f.Records.Single(r => r.Name == "GameAnalytics.gameTask").Params;
        Assert.Equal(("主线", "是非得失1"), (task["arg1"], task["arg2"]));
        var clicks = f.Records.Where(r => r.Name == "click_button").Select(r => (r.Params["btnName"], r.Params["btnLocation"]));
        // The clicks come in the order of the presses, and the first button reports none.
        Assert.Equal(new[] { ("btn2", "lv3"), ("btn3", "lv1") }, clicks);
    }
}
