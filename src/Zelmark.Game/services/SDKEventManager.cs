using System.Globalization;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Services;

/// <summary>
/// The game's analytics vocabulary: every event name and parameter key, and the three channels they go to
/// (plain events to AppsFlyer, Firebase and Facebook; attribution events to Tenjin; custom events through
/// the analytics bridge). A channel that is not started drops its events.
/// </summary>
public static class SDKEventManager
{
    public static SDKLevelData LevelData { get; private set; } = new();

    /// <summary>Play-time marks already sent in this run.</summary>
    public static readonly List<int> LogTime = new();

    /// <summary>Seconds of play at which a mark is sent (there is none at 300).</summary>
    public static readonly int[] PlayTimeMarks = { 150, 450, 600, 900, 1200, 1500, 1800 };

    // ---- channels

    /// <summary>A plain event, to AppsFlyer, Firebase and Facebook in this order.</summary>
    public static void SendEvet(string EventName)
    {
        LogAppsFlyerEvent(EventName, null);
        LogFirebaseEvent(EventName, null);
        LogFbEvent(EventName, null);
    }

    public static void LogAppsFlyerEvent(string EventName, Dictionary<string, string>? appsflyerParam)
    {
        var af = SDKManager.Instance?.appsflyer;
        if (af == null || !af.isInit) return;
        af.sendEvent(EventName, appsflyerParam);
    }

    public static void LogFirebaseEvent(string EventName, Dictionary<string, string>? fireBaseParam)
    {
        if (!VersionStyle.Instance.IsGoogle) return;
        try { FirebaseAnalytics.LogEvent(EventName, fireBaseParam); }
        catch (Exception e) { ExceptionSink.Report("Firebase event", null, e); }
    }

    public static void LogFbEvent(string EventName, Dictionary<string, string>? FBParam)
    {
        var fb = SDKManager.Instance?.facebook;
        if (fb == null || !fb.IsReady) return;
        fb.LogAppEvent(EventName, FBParam);
    }

    /// <summary>An attribution event.</summary>
    public static void LogTenjinEvent(string EventName)
    {
        var t = SDKManager.Instance?.tenjinObject;
        if (t == null || !t.IsInit || t.baseTenjin == null) return;
        t.baseTenjin.SendEvent(EventName);
        Log.Info("LogTenjinEvent------" + EventName);
    }

    // ---- events

    public static void LoginEvent()
    {
        SendEvet("GAME_LOGIN");
        LogTenjinEvent("GAME_LOGIN");
    }

    public static void RewardLoadedTime(float time) => SendEvet("REWARDVIDEO_LOADEDTIME" + getTimeStr(time));
    public static void InterstitialLoadedTime(float time) => SendEvet("INTERSTITIAL_LOADEDTIME" + getTimeStr(time));
    public static void LevelVideo(bool success) => SendEvet("LeveL_VIDEO_REWARD_" + B(success));
    public static void InterstitialShow(bool success) => SendEvet("Interstitial_Show_" + B(success));
    public static void ShowRewardVideoTime(int time) => SendEvet("ShowRewardVideoTime_" + N(time));
    public static void ShowInterTime(int time) => SendEvet("ShowInterTime_" + N(time));

    /// <summary>Called every frame with the real seconds since start; each mark goes once per run.</summary>
    public static void PlayGameTime(float time)
    {
        int m = (int)MathF.Floor(time);
        if (Array.IndexOf(PlayTimeMarks, m) < 0 || LogTime.Contains(m)) return;
        LogTime.Add(m);
        SendEvet("PlayGameTime_" + N(m));
    }

    /// <summary>The record of one ad showing.</summary>
    public static void PellarADSEvent(Dictionary<string, string> dic) => PellarSDK.Inst.setCustomEvent("click_to_ad", dic);

    /// <summary>The tutorial guide ended (completed or left): its id and the stamps of its start and end.</summary>
    public static void PellarGuide(int idx, string sTime)
    {
        var dic = PellarSDK.Inst.dic;
        dic.Clear();
        dic["step_index"] = N(idx);
        dic["start_time"] = sTime;
        dic["stop_time"] = SDKStyle.TimeStr;
        PellarSDK.Inst.setCustomEvent("guide", dic);
    }

    /// <summary>An item gained (bought with gold: type "BuyItem").</summary>
    public static void PellaronGetItem(string type, int shopID, int num) => PellarSDK.Inst.onGetItem(type, N(shopID), num);

    public static void PellaronCurrency(string type, int gold)
    {
        if (gold > 0) PellarSDK.Inst.onGetCurrency(type, Math.Abs(gold));
        else if (gold < 0) PellarSDK.Inst.onConsumeCurrency(type, gold == int.MinValue ? int.MaxValue : Math.Abs(gold));
    }

    // Part of the vocabulary although no screen sends them.
    public static void GameEndEvent(string level, bool win) => SendEvet("LEVEL_END_" + level + "_" + B(win));
    public static void GameTimeEvent(string level, float time) => SendEvet("LEVEL_TIME_" + level + "_" + getTimeStr(time));
    public static void GameClickEvent(string level, float time, System.Numerics.Vector2 vec2) => SendEvet("LEVEL_CLICK_" + level + "_" + getTimeStr(time));
    public static void GameResetEvent(string level) => SendEvet("LEVEL_RESET_" + level);
    public static void EnterGame(string level) => SendEvet("ENTER_LEVEL_" + level);
    public static void VideoPassGame(string level, bool success) => SendEvet("VIDEO_PASS_LEVEL_" + level + "_" + B(success));
    public static void VideoShopReward(bool success) => SendEvet("VIDEO_SHOP_REWARD_" + B(success));
    public static void BuyShopGood(int id) => SendEvet("BUY_SHOP_GOOD_" + N(id));
    public static void BuyMusicPlay(int id) => SendEvet("BUY_MUSIC_TYPE_" + N(id));
    public static void LikeGame(string LevelName) => SendEvet("I_LIKE_IT_" + LevelName);
    public static void EnterGameFail() => SendEvet("Enter_Game_Fail");

    /// <summary>Bucket of a duration in seconds, appended to event names.</summary>
    public static string getTimeStr(float time) => time switch
    {
        > 49 => "50",
        > 39 => "40-49",
        > 29 => "30-39",
        > 19 => "20-29",
        > 14 => "15-19",
        > 9 => "10-14",
        > 4 => "5-9",
        > 0 => "0-4",
        _ => "0",
    };

    static string B(bool b) => b ? "True" : "False";
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        LevelData = new SDKLevelData();
        LogTime.Clear();
    }
}
