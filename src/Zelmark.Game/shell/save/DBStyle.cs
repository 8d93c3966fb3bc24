using System.Globalization;
using System.Text.Json.Serialization;
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Match;
using brio;

namespace Zelmark.Game.Shell;

/// <summary>One step of the online award schedule: wait <see cref="x"/> seconds, then receive <see cref="y"/> gold.</summary>
public struct OnlineAward
{
    public int x;
    public int y;
    public OnlineAward(int x, int y) { this.x = x; this.y = y; }
}

/// <summary>
/// The game's global settings: match tuning, the gold economy, and the live shell state (save record,
/// level packs, shop catalogue, gold notifier). Loaded from data/settings/DBStyle.json on first use.
/// </summary>
public sealed class DBStyle
{
    // ---- match tuning ----
    public int baseSpeed = 2000;
    public int baseReduceSpeed = 10;
    public float baseSpeedScale = 1f;
    public float defMainSpeedScale = 1f;
    public float aidelayScale = 60f;
    public float playerMoveSpeed = 10f;
    public int MaxPlayerCountMultiple = 10;
    /// <summary>AI action weights: 0 none, 1 attack the nearest enemy, 2 cancel an attack, 3 strike back, 4 reinforce.</summary>
    public int[] weightArrs = Array.Empty<int>();
    public float GMTimeScale = 10f;
    public float DeltaTimeScale = 1f;

    // ---- economy ----
    public int dailyCoinNum = 30;
    public int winRewardVideoCoinNum = 30;
    public List<OnlineAward> onLineAwards = new();
    public int failAddHpPrice = 200;
    public int winBaseGoldNum = 5;
    public int progressGoldNum = 50;
    /// <summary>The shop catalogue; the settings file names it by resource path.</summary>
    [JsonConverter(typeof(TextAssetRef))]
    public TextAsset? shopTxt;

    // ---- live state ----
    [JsonIgnore] public DBData data = null!;
    [JsonIgnore] public ZelShopData shopData = null!;
    // The four level packs; the settings file may override their names and resources.
    public ZelMapDataStyle mapdata_normal = ZelMapDataStyle.Create(eMapType.normal);
    public ZelMapDataStyle mapdata_extra = ZelMapDataStyle.Create(eMapType.extral);
    public ZelMapDataStyle mapdata_instant = ZelMapDataStyle.Create(eMapType.instant);
    public ZelMapDataStyle mapdata_mini = ZelMapDataStyle.Create(eMapType.mini);
    public eMapType curMapType = eMapType.normal;
    /// <summary>Told of every change of the gold balance or the owned items.</summary>
    [JsonIgnore] public Observer obs = new();
    [JsonIgnore] public readonly Dictionary<string, string> goldDic = new();

    /// <summary>Reference values of the gold guard: the balance as last set through this object, kept twice.</summary>
    [JsonIgnore] int guardGold;
    [JsonIgnore] readonly int guardMask = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
    [JsonIgnore] bool guardOn;

    const string ResPath = "settings/DBStyle";
    /// <summary>The most units a camp may have on the way per building it holds, whatever the settings say.</summary>
    public const int MaxUnitsPerBuilding = 100;
    static DBStyle? inst;

    // The framework's vibration reads the switch before each vibration.
    static DBStyle() => brio.Vibrate.IsOn = () => inst?.data?.vibrate ?? true;

    public static DBStyle Inst => inst ??= Load();

    static DBStyle Load()
    {
        var s = Resources.LoadSettings(ResPath, () => new DBStyle(), SettingsFields.DBStyle) ?? new DBStyle();
        s.weightArrs ??= Array.Empty<int>();
        s.onLineAwards ??= new List<OnlineAward>();
        s.mapdata_normal ??= ZelMapDataStyle.Create(eMapType.normal);
        s.mapdata_extra ??= ZelMapDataStyle.Create(eMapType.extral);
        s.mapdata_instant ??= ZelMapDataStyle.Create(eMapType.instant);
        s.mapdata_mini ??= ZelMapDataStyle.Create(eMapType.mini);
        s.GMTimeScale = Math.Clamp(s.GMTimeScale, 0.1f, 100f);
        // The unit pool is sized from it: below one or far above the shipped ten a match cannot be built.
        if (s.MaxPlayerCountMultiple is < 1 or > MaxUnitsPerBuilding)
        {
            Log.Error("settings " + ResPath + ": MaxPlayerCountMultiple " + s.MaxPlayerCountMultiple + " is not 1 to " + MaxUnitsPerBuilding + "; " + Math.Clamp(s.MaxPlayerCountMultiple, 1, MaxUnitsPerBuilding) + " is used");
            s.MaxPlayerCountMultiple = Math.Clamp(s.MaxPlayerCountMultiple, 1, MaxUnitsPerBuilding);
        }
        return s;
    }

    /// <summary>Loads the save record and builds the run-time state.</summary>
    public void Init()
    {
        data = DBData.Creat();
        SetGuard(data.GoldNum);
        shopData = ZelShopData.CreateFromJSON(shopTxt?.Text ?? "");
        shopData.Init(data);
        mapdata_normal.Init();
        mapdata_extra.Init();
        mapdata_instant.Init();
        mapdata_mini.Init();
    }

    public ZelMapDataStyle getMapData(eMapType t) => t switch
    {
        eMapType.extral => mapdata_extra,
        eMapType.instant => mapdata_instant,
        eMapType.mini => mapdata_mini,
        _ => mapdata_normal,
    };

    [JsonIgnore] public ZelMapDataStyle curMapDataStyle => getMapData(curMapType);

    /// <summary>The current level of the pack in play, from 0.</summary>
    [JsonIgnore] public int index => curMapDataStyle.curIndex;

    [JsonIgnore] public string showLevel => "Level: " + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the map of the current level of the pack in play.</summary>
    public ZelMapMgr LoadMap() => curMapDataStyle.LoadLv(index);

    /// <summary>The end of a played-out match: progress for a win, then the record is written.</summary>
    public void Win(bool win, float time)
    {
        defMainSpeedScale = 1f;
        var pack = curMapDataStyle;
        bool done = pack.AllPassed;
        if (win) pack.Win(time);
        // The pack's last level just fell: the map turns to where Play now leads, the first level short of five stars.
        if (win && !done && pack.AllPassed) pack.curIndex = pack.NextToPlay;
        Save();
    }

    [JsonIgnore]
    public int Gold
    {
        get => data.GoldNum;
        set { data.GoldNum = value; SetGuard(value); }
    }

    /// <summary>Adds a signed amount of gold, tells the listeners, flies the coins and reports the change.</summary>
    public void AddGold(int num, string sdk, bool fly)
    {
        int last = data.GoldNum;
        data.GoldNum = last + num;
        SetGuard(data.GoldNum);
        NotifyChange();
        if (num > 0 && fly) ZelMain.Inst?.ui?.PlayGoldEff(num);
        sendGoldEvent(sdk, last, num);
    }

    /// <summary>Tells the gold and item listeners that something changed.</summary>
    public void NotifyChange() => obs.Change();

    void sendGoldEvent(string sdk, int last, int num)
    {
        if (string.IsNullOrEmpty(sdk)) return;
        goldDic.Clear();
        goldDic["initialcoin"] = last.ToString(CultureInfo.InvariantCulture);
        goldDic["finalcoin"] = data.GoldNum.ToString(CultureInfo.InvariantCulture);
        string name;
        if (num <= 0)
        {
            goldDic["destination"] = sdk;
            goldDic["usecoin"] = (-(long)num).ToString(CultureInfo.InvariantCulture);
            name = "cost_coins";
        }
        else
        {
            goldDic["source"] = sdk;
            goldDic["gaincoin"] = num.ToString(CultureInfo.InvariantCulture);
            name = "product_coins";
        }
        PellarSDK.Inst.setCustomEvent(name, goldDic);
    }

    /// <summary>Per-frame guard: a balance changed behind this object's back is set back.</summary>
    public void UpdateGuard()
    {
        if (!guardOn || data == null) return;
        int expected = guardGold ^ guardMask;
        if (data.GoldNum != expected)
        {
            Log.Warning("gold changed outside the economy (" + data.GoldNum.ToString(CultureInfo.InvariantCulture) + "); set back to " + expected.ToString(CultureInfo.InvariantCulture));
            data.GoldNum = expected;
        }
    }

    void SetGuard(int gold)
    {
        guardGold = gold ^ guardMask;
        guardOn = true;
    }

    /// <summary>A weighted random index into <see cref="weightArrs"/>; -1 when there are no weights.</summary>
    public int GetRandomAi()
    {
        var w = weightArrs;
        if (w == null || w.Length == 0) return -1;
        float sum = 0;
        foreach (var x in w) sum += x;
        float r = Rand.Range(0f, sum);
        for (int i = 0; i < w.Length; i++)
        {
            r -= w[i];
            if (r <= 0) return i;
        }
        return w.Length - 1;
    }

    public void Save()
    {
        if (data == null) { Log.Error("save before the record was loaded; nothing written"); return; }
        data.Save();
        // A won level or a purchase must survive a crash, not only a clean exit.
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Rebuilds the owned items from the catalogue counts, then saves. Owned items the catalogue does not list
    /// stay as they were: a catalogue that failed to load (or lost an entry) must not wipe what the player owns.
    /// </summary>
    public void SaveShop()
    {
        if (data == null) { Log.Error("save before the record was loaded; nothing written"); return; }
        var listed = shopData?.items?.Select(it => it.id).ToHashSet() ?? new HashSet<int>();
        var unlisted = data.items.Where(own => !listed.Contains(own.id)).ToList();
        data.items.Clear();
        if (shopData?.items != null)
            foreach (var it in shopData.items)
                if (it.num > 0) data.items.Add(new DBShopData(it.id, it.num));
        data.items.AddRange(unlisted);
        Save();
    }

    [JsonIgnore]
    public bool isSound
    {
        get => data.isSound;
        set
        {
            data.isSound = value;
            PublicAudioPlayer.isPlaySound = value;
            Save();
        }
    }

    [JsonIgnore]
    public bool isMusic
    {
        get => data.isMusic;
        set
        {
            if (value) PublicAudioPlayer.OpenMusicAndPlay();
            else PublicAudioPlayer.CloseMusic(0.3f);
            data.isMusic = value;
            Save();
        }
    }

    [JsonIgnore]
    public bool Vibrate
    {
        get => data.vibrate;
        set { data.vibrate = value; Save(); }
    }

    [JsonIgnore]
    public int curOnLineIndex
    {
        get => data.curOnLineIndex;
        set => data.curOnLineIndex = value;
    }

    /// <summary>The next online award; (0, 0) once the schedule is used up.</summary>
    [JsonIgnore]
    public OnlineAward curOnlineData
    {
        get
        {
            int i = curOnLineIndex;
            return i >= 0 && i < onLineAwards.Count ? onLineAwards[i] : new OnlineAward(0, 0);
        }
    }

    /// <summary>Forget the loaded settings and state (tests); the next <see cref="Inst"/> loads them again.</summary>
    /// <summary>Uses the given settings (tests), or with null loads them again on next use.</summary>
    internal static void ResetForTests(DBStyle? value = null) => inst = value;

    internal static void ResetStatics() => inst = null;
}
