using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Services;

/// <summary>
/// A started services layer on a headless host: the local ad network in deterministic mode (ready within a
/// few frames, no failures unless a test asks), and every analytics record collected as it is written.
/// </summary>
sealed class ServicesFixture : IDisposable
{
    public TestEnv Env { get; }
    public HeadlessHost Host { get; private set; }
    public SDKManager Sdk { get; private set; } = null!;
    public List<(string Channel, string Name, Dictionary<string, string> Params)> Records { get; } = new();
    public LocalAdStyle Ads { get; }

    public ServicesFixture(bool start = true, Action? before = null, LocalAdStyle? ads = null)
    {
        Env = new TestEnv();
        Host = Env.Host;
        Ads = ads ?? new LocalAdStyle
        {
            deterministic = true, initDelay = 0, interstitialLoadDelay = 0.05f, rewardedLoadDelay = 0.05f,
            loadFailShare = 0, interstitialCloseAfter = 1f, rewardedLength = 2f,
        };
        LocalAdStyle.Use(Ads);
        DBStyle.Inst.Init();
        Switches();
        AnalyticsRecorder.Recorded += OnRecord;
        before?.Invoke();
        if (start) Start();
    }

    /// <summary>Makes the services object and starts it, then lets the ads load.</summary>
    public void Start()
    {
        Sdk = SDKManager.Create();
        Sdk.InitSdk();
        Host.Step(10);
    }

    /// <summary>A new run of the program on the same user data folder.</summary>
    public void Restart()
    {
        PlayerPrefs.Save();
        var dir = Env.UserDir;
        Zelmark.Game.GameStatics.Reset();
        Host = new HeadlessHost(fresh: false);
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        Assert.Equal(dir, AppPaths.UserData);
        LocalAdStyle.Use(Ads);
        DBStyle.Inst.Init();
        Switches();
        Records.Clear();
        Start();
    }

    /// <summary>Every service switched on, whatever the shipped version settings say.</summary>
    static void Switches()
    {
        var v = VersionStyle.Instance;
        v.IsGoogle = v.IsAppLovin = v.IsFacebook = true;
    }

    void OnRecord(string channel, string name, IReadOnlyList<KeyValuePair<string, string>> ps) =>
        Records.Add((channel, name, ps.ToDictionary(kv => kv.Key, kv => kv.Value)));

    public IEnumerable<string> Names(string channel) => Records.Where(r => r.Channel == channel).Select(r => r.Name);
    public int Count(string channel, string name) => Records.Count(r => r.Channel == channel && r.Name == name);
    public List<Dictionary<string, string>> Custom(string name) => Records.Where(r => r.Channel == AnalyticsRecorder.Pellar && r.Name == name).Select(r => r.Params).ToList();

    /// <summary>A plain event reaches all three of its channels.</summary>
    public int Plain(string name) => Math.Min(Count(AnalyticsRecorder.AppsFlyer, name), Math.Min(Count(AnalyticsRecorder.Firebase, name), Count(AnalyticsRecorder.Facebook, name)));

    public void Dispose()
    {
        AnalyticsRecorder.Recorded -= OnRecord;
        Env.Dispose();
    }
}
