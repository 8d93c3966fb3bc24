using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// Starts the social SDK's app events and tells when they may be sent. The desktop's SDK is the recorder:
/// it is initialised at once, and each app event becomes a record of the "facebook" channel.
/// </summary>
public sealed class FacebookSdkWrapper : Behaviour
{
    /// <summary>The SDK reported itself initialised and the application was activated.</summary>
    public bool IsReady { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>A user logged in through the SDK (never on the desktop).</summary>
    public bool IsLoggedIn { get; set; }

    /// <summary>Initialises the SDK unless a user is already logged in; once initialised, activates the application.</summary>
    public void Init()
    {
        if (IsLoggedIn) return;
        IsInitialized = true;
        OnInitComplete();
    }

    void OnInitComplete()
    {
        if (!IsInitialized) return;
        AnalyticsRecorder.Record(AnalyticsRecorder.Facebook, "ActivateApp");
        IsReady = true;
    }

    /// <summary>An app event without a value to sum.</summary>
    public void LogAppEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters = null) =>
        AnalyticsRecorder.Record(AnalyticsRecorder.Facebook, name, parameters ?? Array.Empty<KeyValuePair<string, string>>());
}

/// <summary>The AppsFlyer channel: nothing in the game starts it, so its flag stays as configured.</summary>
public sealed class AppsFlyerWrapper : Behaviour
{
    public bool isInit;

    public void sendEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters = null) =>
        AnalyticsRecorder.Record(AnalyticsRecorder.AppsFlyer, name, parameters ?? Array.Empty<KeyValuePair<string, string>>());
}

/// <summary>Firebase Analytics on the desktop: each logged event becomes a record of the "firebase" channel.</summary>
public static class FirebaseAnalytics
{
    /// <summary>Set to make the next calls fail (tests of the channel's error handling).</summary>
    internal static Exception? FailWith;

    internal static void ResetStatics() => FailWith = null;

    public static void LogEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters = null)
    {
        if (FailWith != null) throw FailWith;
        AnalyticsRecorder.Record(AnalyticsRecorder.Firebase, name, parameters ?? Array.Empty<KeyValuePair<string, string>>());
    }
}
