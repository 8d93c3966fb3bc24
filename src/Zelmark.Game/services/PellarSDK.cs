using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Services;

/// <summary>
/// Bridge to the maker's analytics library: starts it, forwards the typed reports (login, item, currency,
/// level, task, button) to its Java entry points, and sends custom events with the fields every record of
/// the service carries. The desktop runs the bridge; its Java side records each call.
/// </summary>
public sealed class PellarSDK : Behaviour
{
    public const string GameAnalyticsClass = "com.qz.pellar.GameAnalytics";
    public const string AnalyticsHWSdkClass = "com.pellar.analyticshwsdk.AnalyticsHWSdk";

    public static JavaClass? GameAnalytics;
    public static JavaClass? AnalyticsHWSdk;
    public static JavaObject? currentActivity;

    static PellarSDK? inst;

    /// <summary>The bridge; made on first use on an object of its own that survives scene changes.</summary>
    public static PellarSDK Inst
    {
        get
        {
            if (inst != null && inst) return inst;
            var go = new SceneObject("PellakSDK");
            inst = go.AddComponent<PellarSDK>();
            SceneObject.DontDestroyOnLoad(go);
            return inst;
        }
    }

    /// <summary>A reusable parameter map (also borrowed for the guide event).</summary>
    public readonly Dictionary<string, string> dic = new();
    /// <summary>The library has been started by <see cref="Init"/>.</summary>
    public bool isInit;

    /// <summary>Every custom event that was sent, oldest first, with a copy of the caller's parameters.</summary>
    public List<(string Name, Dictionary<string, string> Map)> Sent { get; } = new();
    /// <summary>The oldest kept events are dropped beyond this many.</summary>
    public const int MaxKept = 1000;

    /// <summary>The channel text: the desktop reads "PC".</summary>
    public static string channel => "PC";

    public void Init()
    {
        isInit = true;
        Log.Info("PellarSDK Init");
        GameAnalytics = new JavaClass(GameAnalyticsClass);
        AnalyticsHWSdk = new JavaClass(AnalyticsHWSdkClass);
        currentActivity = new JavaClass(JavaClass.PlayerClass).GetStatic("currentActivity");
        AnalyticsHWSdk.CallStatic("setDebug", true);
        var v = VersionStyle.Instance;
        AnalyticsHWSdk.CallStatic("init", currentActivity, SDKStyle.Current.PellarId, v.version, v.FullVersion);
        AnalyticsHWSdk.CallStatic("synchronizationSend", true);
        Log.Info("PellarSDK Init ok");
        onLogin(SDKManager.ADID, channel);
        dic.Clear();
        var db = DBStyle.Inst;
        dic["level_index"] = N(db.data != null ? db.index : 0);
        dic["coins"] = N(db.data != null ? db.Gold : 0);
        setCustomEvent("login", dic);
    }

    void Call(string method, params object?[] args)
    {
        // The unguarded reports need the handles that only Init obtains; without them they do nothing.
        if (GameAnalytics == null) { Log.Warning("PellarSDK " + method + " before Init"); return; }
        var all = new object?[args.Length + 1];
        all[0] = currentActivity;
        Array.Copy(args, 0, all, 1, args.Length);
        GameAnalytics.CallStatic(method, all);
        Log.Info("PellarSDK " + method);
    }

    public void onLogin(string userName, string userType) => Call("onLogin", userName, userType);
    public void onRegister(string userName, string userType) => Call("onRegister", userName, userType);
    public void gameLevel(bool success, string name) => Call("gameLevel", success ? 1 : 0, name);
    public void gameTask(string taskName, string taskType) => Call("gameTask", taskName, taskType);

    public void onBtnPress(string btnName, string btnLocation)
    {
        Call("onBtnPress", btnName, btnLocation);
        dic.Clear();
        dic["btnName"] = btnName;
        dic["btnLocation"] = btnLocation;
        setCustomEvent("click_button", dic);
    }

    public void onGetItem(string type, string id, int num)
    {
        if (!isInit) return;
        Call("onGetItem", type, id, num);
        dic.Clear();
        dic["product_id"] = id;
        dic["amount"] = N(num);
        setCustomEvent("buy_product", dic);
    }

    public void onGetCurrency(string type, int num)
    {
        if (!isInit) return;
        Call("onGetCurrency", type, num);
    }

    public void onConsumeCurrency(string type, int num)
    {
        if (!isInit) return;
        Call("onConsumeCurrency", type, num);
    }

    /// <summary>A custom event: the caller's keys, then the common fields; dropped before Init.</summary>
    public void setCustomEvent(string name, Dictionary<string, string> map)
    {
        if (!isInit) return;
        string userid = SDKManager.ADID;
        if (Sent.Count >= MaxKept) Sent.RemoveAt(0);
        // Callers reuse their maps, so keep a copy.
        Sent.Add((name, new Dictionary<string, string>(map)));
        var jmap = new JavaHashMap();
        foreach (var kv in map) jmap.put(kv.Key, kv.Value);
        foreach (var kv in CommonFields(userid)) jmap.put(kv.Key, kv.Value);
        GameAnalytics?.CallStatic("setCustomEvent", currentActivity, name, userid, jmap);
        Log.Info("PellarSDK setCustomEvent");
    }

    /// <summary>The fields every custom event carries, in order; "net" only when the network is reachable.</summary>
    public static List<KeyValuePair<string, string>> CommonFields(string userid)
    {
        var l = new List<KeyValuePair<string, string>>(7)
        {
            new("datetime", SDKStyle.TimeStr),
            new("channel", channel),
            new("eqpt", SystemInfoUtil.deviceModel),
            new("platform", SystemInfoUtil.Platform),
            new("ver", VersionStyle.Instance.FullVersion),
        };
        switch (NetReach.Current)
        {
            case NetworkReachability.ReachableViaLocalAreaNetwork: l.Add(new("net", "wifi")); break;
            case NetworkReachability.ReachableViaCarrierDataNetwork: l.Add(new("net", "4g")); break;
        }
        l.Add(new("userid", userid));
        return l;
    }

    /// <summary>The application was paused or resumed.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isInit || AnalyticsHWSdk == null) return;
        AnalyticsHWSdk.CallStatic(paused ? "onPause" : "onResume", currentActivity);
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        inst = null;
        GameAnalytics = null;
        AnalyticsHWSdk = null;
        currentActivity = null;
    }
}

/// <summary>A parameter map with two further texts; part of the service's kit, the game does not use it.</summary>
public sealed class PellakData : Dictionary<string, string>
{
    public string eventName = "";
    public string userId = "";

    public void Send() { }
}
