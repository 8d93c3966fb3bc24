using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// Remote configuration on the desktop: values come from a local file (remote_config.json in the user data
/// folder, else data/settings/RemoteConfig.json), as if fetched; activating makes them the live values once.
/// </summary>
public static class FirebaseRemoteConfig
{
    public const string UserFile = "remote_config.json";
    const string ResPath = "settings/RemoteConfig";

    static Dictionary<string, string>? fetched;
    static readonly Dictionary<string, string> active = new();
    static bool loaded;

    /// <summary>Makes the fetched values live; true when there were values to activate.</summary>
    public static bool ActivateFetched()
    {
        if (!loaded) { loaded = true; fetched = Fetch(); }
        if (fetched == null || fetched.Count == 0) return false;
        active.Clear();
        foreach (var kv in fetched) active[kv.Key] = kv.Value;
        fetched = null;
        return true;
    }

    public static string GetValue(string key) => active.TryGetValue(key, out var v) ? v : "";

    static Dictionary<string, string>? Fetch()
    {
        var user = Path.Combine(AppPaths.UserData, UserFile);
        string? text = null;
        // Named in the log lines: the player's own file or the shipped one.
        string source = File.Exists(user) ? user : ResPath;
        try
        {
            if (source == user) text = BoundedRead.Text(user, BoundedRead.Megabyte);
            else text = Resources.Load<TextAsset>(ResPath)?.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("remote configuration unreadable: " + source + ": " + e.Message);
        }
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var d = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
                d[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return d;
        }
        catch (JsonException e)
        {
            Log.Error("remote configuration unreadable: " + source + ": " + e.Message);
            return null;
        }
    }

    internal static void ResetStatics()
    {
        fetched = null;
        active.Clear();
        loaded = false;
    }
}

/// <summary>Watches, for a limited number of frames, whether remote values can be activated, then logs "Game_Type".</summary>
public sealed class FireBaseSDK : Behaviour
{
    bool isGetRemoteConfig;
    public int checkNums;

    public bool IsGetRemoteConfig { get => isGetRemoteConfig; set => isGetRemoteConfig = value; }
    public string LevelConfig => FirebaseRemoteConfig.GetValue("Game_Type");

    public void Init() { }

    protected override void Update()
    {
        if (IsGetRemoteConfig || checkNums <= 0) return;
        checkNums--;
        if (FirebaseRemoteConfig.ActivateFetched())
        {
            IsGetRemoteConfig = true;
            Log.Info("Game_Type---" + LevelConfig);
        }
    }
}

/// <summary>A test panel whose three buttons drive the analytics bridge by hand; nothing in the game opens it.</summary>
public sealed class TestSDK : Behaviour
{
    public Button? btn1, btn2, btn3;

    protected override void Start()
    {
        btn1?.onClick.AddListener(() => { PellarSDK.Inst.Init(); PellarSDK.Inst.onRegister("test1", "dev"); });
        btn2?.onClick.AddListener(() => { PellarSDK.Inst.gameLevel(true, "3"); PellarSDK.Inst.onBtnPress(btn2.Name, "lv3"); });
        btn3?.onClick.AddListener(() => { PellarSDK.Inst.gameTask("主线", "是非得失1"); PellarSDK.Inst.onBtnPress(btn3.Name, "lv1"); });
    }
}
