using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>The attribution SDK's instance for one key: opts in to parameters, connects, sends events.</summary>
public sealed class BaseTenjin
{
    public string ApiKey { get; }
    public IReadOnlyList<string> OptedIn { get; private set; } = Array.Empty<string>();
    public bool Connected { get; private set; }

    internal BaseTenjin(string apiKey) => ApiKey = apiKey;

    public void OptInParams(string[] parameters) => OptedIn = parameters.ToArray();

    public void Connect()
    {
        Connected = true;
        // The key stays out of the record: only the parameters shared are noted.
        AnalyticsRecorder.Record(AnalyticsRecorder.Tenjin, "connect", new[] { new KeyValuePair<string, string>("opt_in", string.Join(",", OptedIn)) });
    }

    public void SendEvent(string name) => AnalyticsRecorder.Record(AnalyticsRecorder.Tenjin, name);
}

/// <summary>Starts the attribution SDK and tells the event layer when attribution events may be sent.</summary>
public sealed class TenjinObject : Behaviour
{
    /// <summary>The attribution key (a setting).</summary>
    public string API_KEY = "";
    /// <summary>The SDK has been started; gates attribution events.</summary>
    public bool IsInit;
    public BaseTenjin? baseTenjin;

    public static readonly string[] OptIn =
    {
        "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer", "iad", "platform",
        "os_version", "locale", "device_model", "build_id",
    };

    public void InitTenjinSdk()
    {
        baseTenjin = new BaseTenjin(API_KEY);
        baseTenjin.OptInParams(OptIn);
        baseTenjin.Connect();
        IsInit = true;
    }
}
