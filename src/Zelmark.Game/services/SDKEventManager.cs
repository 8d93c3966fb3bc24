using System.Globalization;
using brio;

namespace Zelmark.Game.Services;

/// <summary>The game's analytics vocabulary: the level record and the events the match sends.</summary>
public static class SDKEventManager
{
    public static SDKLevelData LevelData { get; private set; } = new();

    static readonly Dictionary<string, string> guideMap = new();

    static SDKEventManager() => FrameworkStatics.OnReset(ResetForTests);

    /// <summary>The tutorial guide ended (completed or left): its id and the stamps of its start and end.</summary>
    public static void PellarGuide(int idx, string sTime)
    {
        guideMap.Clear();
        guideMap["step_index"] = idx.ToString(CultureInfo.InvariantCulture);
        guideMap["start_time"] = sTime;
        guideMap["stop_time"] = SDKStyle.TimeStr;
        PellarSDK.Inst.setCustomEvent("guide", guideMap);
    }

    /// <summary>Item gained (bought in the shop): source, catalogue id and count, through the analytics bridge.</summary>
    public static void PellaronGetItem(string type, int shopID, int num) =>
        PellarSDK.Inst.onGetItem(type, shopID.ToString(CultureInfo.InvariantCulture), num);

    /// <summary>Attribution event; the attribution service is not started on the desktop, so nothing is sent.</summary>
    public static void LogTenjinEvent(string EventName) { }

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

    internal static void ResetForTests()
    {
        LevelData = new SDKLevelData();
        guideMap.Clear();
        SDKStyle.ResetForTests();
    }
}
