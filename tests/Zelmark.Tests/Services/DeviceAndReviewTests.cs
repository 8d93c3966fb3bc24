/*
 * Checks device identity, the IP lookup, the store review, the remote configuration and the
 * secrecy of keys. The code under test reads process-wide state such as SDKStyle, PlayerPrefs and
 * ReviewManager.Opener, so a test puts its own values there before it acts. TestEnv supplies the
 * folder, log and frame host, and ServicesFixture adds the running services. Work spread over
 * frames is driven by stepping the host, after which the results and log lines are compared.
 */
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Services;

/// <summary>Device information, the IP lookup, the review flow and the remote configuration.</summary>
public class DeviceAndReviewTests
{
    /// <summary>
    /// Normalising drops the hyphens and lowers the case, so a 36-character id becomes 32
    /// characters. Text in another form passes too, as "plain" shows.
    /// </summary>
    [Theory]
    [InlineData("AB-12-CD", "ab12cd")]
    [InlineData("0F8FAD5B-D9CB-469F-A165-70867728950E", "0f8fad5bd9cb469fa16570867728950e")]
    [InlineData("plain", "plain")]
    public void Device_ids_are_normalised(string id, string normal) => Assert.Equal(normal, SystemInfoUtil.Normalise(id));

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_preferences()
    {
        using var env = new TestEnv();
        var id = SystemInfoUtil.PlatformDeviceId;
        Assert.Matches("^[0-9A-F]{8}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{12}$", id);
        Assert.Equal(SystemInfoUtil.Normalise(id), SystemInfoUtil.deviceUniqueIdentifier);
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile)); // read back from the file: it was saved
        Assert.Equal(id, SystemInfoUtil.PlatformDeviceId);
        Assert.EndsWith("_" + SystemInfoUtil.deviceUniqueIdentifier, SystemInfoUtil.GetDevice());
    }

    /// <summary>
    /// "abc" is 97 + 98 + 99 = 294, less 256 is 38, written 26 in hex. Two "?" give 126, or 7E. The
    /// result keeps two digits even for empty text.
    /// </summary>
    [Theory]
    [InlineData("abc", "26")]
    [InlineData("", "00")]
    [InlineData("\u00ff\u00ff", "7E")] // not ASCII: each is a "?" (63)
    public void Checksums_sum_the_ascii_bytes_modulo_256(string text, string sum) => Assert.Equal(sum, SystemInfoUtil.CalculateChecksum(text));

    [Fact]
    public void Platform_facts_come_from_the_machine()
    {
        Assert.Equal("1080x2340", SystemInfoUtil.Format(1080, 2340));
        Assert.False(SystemInfoUtil.IsIphoneX());
        Assert.Equal(0, SystemInfoUtil.CountryCode());
        // Same compares references, so building an equal summary again would fail.
        var summary = SystemInfoUtil.GetIPDns2();
        Assert.Same(summary, SystemInfoUtil.GetIPDns2()); // cached
    }

    [Fact]
    public void The_ip_lookup_encodes_its_query_keeps_the_token_out_of_the_log_and_is_asked_once()
    {
        using var env = new TestEnv();
        // The reply has blanks around it and a tab within: the ends are trimmed, the tab must
        // stay.
        using var server = new LoopbackServer().On("/query/", req => (200, System.Text.Encoding.UTF8.GetBytes("  1.2.3.4\tEarth\n"), 0));
        const string token = "0123456789abcdef0123456789abcdef";
        SDKStyle.Use(new SDKStyle { IpLookupHost = server.Base, IpLookupToken = token });
        Assert.Equal("1.2.3.4\tEarth", SystemInfoUtil.GetIPDataDef());
        Assert.Equal("1.2.3.4\tEarth", SystemInfoUtil.GetIPDataDef()); // stored: no second request
        // Comparing the whole list proves both calls cost one request, and fixes the defaults: an
        // empty ip and datatype txt.
        Assert.Equal(new[] { "GET /query/?ip=&datatype=txt&token=" + token }, server.Requests);
        Assert.DoesNotContain(env.Log.Lines, l => l.Contains(token));
        Assert.Contains(env.Log.Lines, l => l.StartsWith("【ip查询成功") && l.EndsWith("】1.2.3.4\tEarth"));

        // Each value is escaped on its own, otherwise the "&x=1" in the ip would become another
        // parameter. A bare host gets https, while server.Base above keeps its http. AbsoluteUri
        // is compared because Uri.ToString would turn %20 back into a space.
        var url = SystemInfoUtil.IpLookupUrl("ip.example", "1.2.3.4&x=1", "t x", "a+b/c")!;
        Assert.Equal("https://ip.example/query/?ip=1.2.3.4%26x%3D1&datatype=t%20x&token=a%2Bb%2Fc", url.AbsoluteUri);
        // No host, or a scheme other than a web one, gives null instead of an address.
        Assert.Null(SystemInfoUtil.IpLookupUrl("", "", "txt", token));
        Assert.Null(SystemInfoUtil.IpLookupUrl("file:///etc", "", "txt", token));
    }

    [Fact]
    public void Without_a_lookup_host_nothing_is_sent_and_the_answer_is_empty()
    {
        using var env = new TestEnv();
        SDKStyle.Use(new SDKStyle { IpLookupHost = "", IpLookupToken = "secret" });
        Assert.Equal("", SystemInfoUtil.GetIPData("", "txt"));
        Assert.Contains("【ip查询失败】", env.Log.Lines);
        SystemInfoUtil.ClearIPData();
        Assert.Equal("", PlayerPrefs.GetString(SystemInfoUtil.IpInfoKey));
    }

    [Fact]
    public void No_shipped_setting_names_a_real_host_or_holds_a_secret()
    {
        // Reads the settings resource itself, not values put in by SDKStyle.Use. A new setting
        // that holds a host or key must be added to the tuple below to be covered.
        var s = Resources.LoadSettings("settings/SDKStyle", () => new SDKStyle(), Zelmark.Game.Shell.SettingsFields.SDKStyle)!;
        Assert.Equal(("", "", "", "", ""), (s.IpLookupHost, s.IpLookupToken, s.ReviewStoreUrl, s.MaxSdkKey, s.TenjinApiKey));
    }

    /// <summary>
    /// Each row: the store address, whether it is opened, and the line logged. An empty address and
    /// one that is not a web address are logged differently.
    /// </summary>
    public static TheoryData<string, bool, string> Reviews => new()
    {
        { "", false, "requestFlowOperation:NoStorePage" },
        { "javascript:alert(1)", false, "requestFlowOperation:InvalidStorePage" },
        { "https://store.example/zelmark?from=game", true, "open review over !" },
    };

    [Theory]
    [MemberData(nameof(Reviews))]
    public void The_review_opens_the_store_page_of_the_settings_or_only_logs(string url, bool opens, string line)
    {
        using var f = new ServicesFixture();
        SDKStyle.Use(new SDKStyle { ReviewStoreUrl = url });
        var opened = new List<Uri>();
        // Records the address in place of opening a browser, and reports success.
        ReviewManager.Opener = u => { opened.Add(u); return true; };
        GoogleInAppReview.Open();
        f.Host.Step(3);
        // The list must match exactly, so a second opening fails as well, and the query must
        // arrive unchanged.
        Assert.Equal(opens ? new[] { new Uri(url) } : Array.Empty<Uri>(), opened);
        Assert.Contains(line, f.Env.Log.Lines);
    }

    [Fact]
    public void Show_review_shows_the_panel_when_there_is_one()
    {
        using var f = new ServicesFixture();
        f.Sdk.ShowReview(); // none: nothing happens
        var go = new SceneObject("review");
        var panel = go.AddComponent<ReviewUI>();
        // Hidden after the component is added, so the panel can be active at the end just through
        // ShowReview.
        go.SetActive(false);
        f.Sdk.review = panel;
        f.Sdk.ShowReview();
        Assert.True(go.ActiveSelf);
    }

    /// <summary>
    /// Each row: checks allowed, file content, whether a configuration is taken, and the line
    /// logged. With 0 checks even a good file is left unread; a number is logged as its text.
    /// </summary>
    [Theory]
    [InlineData(0, "{\"Game_Type\":\"B\"}", false, null)]
    [InlineData(5, "{\"Game_Type\":\"B\"}", true, "Game_Type---B")]
    [InlineData(5, "{\"Game_Type\":3}", true, "Game_Type---3")]
    [InlineData(5, "not json", false, null)]
    [InlineData(5, "{huge}", false, null)]     // gigabytes of one value once ran the game out of memory in the frame that read it
    public void Remote_configuration_is_activated_from_the_local_file_within_its_frames(int checks, string file, bool got, string? line)
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, FirebaseRemoteConfig.UserFile);
        if (file == "{huge}")
        {
            using var f = new FileStream(path, FileMode.Create);
            f.Write("{\"Game_Type\": \""u8);
            // Sets the length to 3 GiB without writing that much; the value's closing quote never
            // comes. The L matters, as 3 << 30 overflows an int. The stream closes with this
            // block, before the component reads the file.
            f.SetLength(3L << 30);
        }
        else File.WriteAllText(path, file);
        var fb = new SceneObject("fb").AddComponent<FireBaseSDK>();
        fb.checkNums = checks;
        // Ten frames are more than the largest number of checks in the rows, so running out of
        // checks shows too.
        env.Host.Step(10);
        Assert.Equal(got, fb.IsGetRemoteConfig);
        // Success on the first check leaves 5 - 1 = 4 and stops the count. An unreadable file uses
        // up all five, leaving 0.
        Assert.Equal(checks == 0 ? 0 : got ? checks - 1 : 0, fb.checkNums);
        if (line != null) Assert.Contains(line, env.Log.Lines);
        else Assert.DoesNotContain(env.Log.Lines, l => l.StartsWith("Game_Type---"));
        // The line names the file to mend.
        string named = "remote configuration unreadable: " + Path.Combine(env.UserDir, FirebaseRemoteConfig.UserFile) + ": ";
        Assert.Equal(file is "not json" or "{huge}", env.Log.Errors.Any(e => e.StartsWith(named)));
    }
}

/// <summary>Keys and tokens of the settings stay out of the log and out of the recorded events.</summary>
public class SecretsTests
{
    [Fact]
    public void No_key_or_token_of_the_settings_reaches_the_log_or_the_records()
    {
        const string sdkKey = "MAXKEY-0123456789", tenjin = "TENJINKEY-0123456789", token = "fedcba9876543210fedcba9876543210";
        // The settings go in through the before callback and the start is held back, so the
        // services find the keys when they start.
        using var f = new ServicesFixture(start: false, before: () =>
            SDKStyle.Use(new SDKStyle { MaxSdkKey = sdkKey, TenjinApiKey = tenjin, IpLookupHost = "127.0.0.1:9", IpLookupToken = token }));
        f.Start();
        var outcomes = new List<bool>();
        // A whole rewarded ad is played so that log lines and records exist to be searched.
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        f.Host.Step();
        f.Host.StepUntil(() => AdOverlay.Current!.rewarded, 600);
        AdOverlay.Current!.Close();
        SystemInfoUtil.IpLookupTimeout = 1;
        SystemInfoUtil.GetIPData("", "txt"); // nobody listens there: a failure, logged
        Assert.Equal(new[] { true }, outcomes);
        // Shows that the keys were in use; without this, their absence below would prove little.
        Assert.Equal(sdkKey, ((LocalAdNetwork)f.Sdk.appLovinController!.Sdk).SdkKeySet); // the key was handed on
        Assert.Equal(tenjin, f.Sdk.tenjinObject!.baseTenjin!.ApiKey);
        foreach (var secret in new[] { sdkKey, tenjin, token })
        {
            Assert.DoesNotContain(f.Env.Log.Lines, l => l.Contains(secret));
            Assert.DoesNotContain(f.Records, r => r.Name.Contains(secret) || r.Params.Values.Any(v => v.Contains(secret)));
            // The raw file is searched too, so a secret in any field of a written record is found.
            Assert.DoesNotContain(secret, File.ReadAllText(AnalyticsRecorder.FilePath));
        }
    }
}
