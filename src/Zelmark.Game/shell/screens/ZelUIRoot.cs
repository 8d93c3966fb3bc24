using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// The game's one screen outside the dialogs: level select (the level map, gold, play, online award, shop
/// and settings) and the match (level label, live stars, items, stop, x3). It starts and leaves matches,
/// hands the end of a match to the result screen, flies coins to the gold box, runs the online award's
/// countdown and pays the daily gift at start-up.
/// </summary>
public partial class ZelUIRoot : IUIView, IZelHud
{
    public static ZelUIRoot? Inst { get; private set; }

    public const string SpeedPrefKey = "@TOGGLE_SPEED3@";
    public const string GetText = "Get";

    public ZelMain? main;
    public Camera? uiCamera;
    public Button? btnStop, btnBack, btnPlay, btnQ, btnOpenShop, btnOpenSetting, btnOnlineAward;
    public SceneObject? fightBox, playBox, waitBox, goldBox, itemBox, gmBox, flyRoot;
    public ZelShopUI? shopUI;
    public ZelBob? onlineAwardAni;
    public Text? tfOnline, tfLevel, tfGold, tfGold2, tfGMScale, tfSpeed3, tfVersion;
    public List<ZelItemUseUI> items = new();
    public ZelResult? result;
    public ZelBuyItemPanel? buyItemPanel;
    public SettingUI? setting;
    public GiftBoxUI? giftBox;
    public GuideBoxUI? guideBox;
    public InputField? input;
    public Dropdown? gmDrop;
    public Slider? gmScaleSlider;
    public Toggle? toSpeed3;
    public Button? testFight, btnAddGold;
    public LoopList? levelLoop;
    public StarCountUI? stars;
    public ResEffect? resEffect;
    public List<SceneObject?> flyList = new();
    /// <summary>The Esc menu of a match (resume, restart, leave).</summary>
    public ZelPauseMenu? pauseMenu;
    public ReviewUI? review;
    public Text? tfFps;
    /// <summary>Says in the dock that every level of the pack is won, with the stars earned.</summary>
    public Text? tfPackDone;

    [CloneIgnore] public CDDataRender onlineCD = new(0, 0);
    /// <summary>Esc was pressed in a match whose buildings had not started yet: it pauses once they have.</summary>
    [CloneIgnore] bool pauseAtStart;
    public int lastGoldNum;
    public float time;

    /// <summary>Unix seconds now; tests set another clock.</summary>
    public static Func<long> Clock = () => SDKStyle.Timestamp;

    /// <summary>How the HUD asks for an interstitial (the services facade; tests listen in).</summary>
    public static Action<string> RequestInterstitial = DefaultInterstitial;

    static void DefaultInterstitial(string position) => SDKManager.Instance?.ShowInterstitial(position);

    internal static void ResetStatics()
    {
        Inst = null;
        Clock = () => SDKStyle.Timestamp;
        RequestInterstitial = DefaultInterstitial;
    }

    bool IsMatch => main != null && main.isPlaying;
    // Until the designer's level plays, every clear on its way there leaves the map unbuilt.
    static bool DirectLevelPending => GameApp.Direct != null && GameApp.Inst is { directPlaying: false };

    public override void OnAwake()
    {
        // Routing is done at start, button by button (the x3 switch's first setting must fire nothing).
        Inst = this;
        onlineCD = new CDDataRender(0, 0);
        SceneItemCount = 8;
        mapNum = 12;
    }

    /// <summary>The groups are plain objects: they bind by name too.</summary>
    protected override void AutoBind()
    {
        base.AutoBind();
        foreach (var f in typeof(ZelUIRoot).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            if (f.FieldType == typeof(SceneObject) && f.GetValue(this) == null && Transform.FindDeep(f.Name) is { } t)
                f.SetValue(this, t.SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
        DBStyle.Inst.obs.RemoveObserver(UpdateGold);
    }

    protected override void Start()
    {
        if (tfVersion != null) tfVersion.text = "v" + VersionStyle.Instance.FullVersion;
        foreach (var b in new[] { btnOpenShop, btnOpenSetting, btnStop, btnBack, btnPlay, btnOnlineAward, btnQ, GoldButton })
            if (b != null) { var k = b; UIExtends.SetClick(k, () => OnClick(k)); }
        btnBack?.SceneObject.SetActive(false);
        if (toSpeed3 != null)
        {
            toSpeed3.isOn = false;
            UIExtends.SetToggle(toSpeed3, OnSpeed3);
        }
        resEffect?.Init(flyRoot, flyList);
        shopUI?.SceneObject.SetActive(false);
        SetupGM();
        DBStyle.Inst.obs.AddObserver(UpdateGold);
        if (review != null && SDKManager.Instance != null) SDKManager.Instance.review = review;
        Init();
    }

    Button? GoldButton => goldBox?.GetComponent<Button>();

    public void Init()
    {
        fightBox?.SetActive(true);
        result?.SceneObject.SetActive(false);
        UpdateUI();
    }

    public void BackHall() => UpdateUI();

    public void UpdateUI()
    {
        gmScaleSlider?.SceneObject.SetActive(ZelMain.IsGMRunning);
        var db = DBStyle.Inst;
        if (!IsMatch)
        {
            goldBox?.SetActive(true);
            waitBox?.SetActive(true);
            playBox?.SetActive(false);
            pauseMenu?.Hide();
            // A level started straight from the command line plays before the map is ever seen: the map is
            // built when the match hands back to it.
            if (!DirectLevelPending) MoveToIndexLevel(db.index);
            else
            {
                levelLoop?.SceneObject.SetActive(false);
                // Not at once: on a machine of one core the painting took a fifth of the match's start.
                MapNames();
                lastIndex = db.curMapDataStyle.maxIndex;
                mapAheadFor = db.index;
                mapAheadAt = Time.UnscaledTime + MapAheadDelay;
            }
            ShowPackDone();
        }
        else
        {
            goldBox?.SetActive(false);
            waitBox?.SetActive(false);
            playBox?.SetActive(true);
            if (toSpeed3 != null)
            {
                toSpeed3.SceneObject.SetActive(true);
                toSpeed3.isOn = PlayerPrefs.GetInt(SpeedPrefKey, 0) == 1;
            }
            if (tfLevel != null) tfLevel.text = db.showLevel;
            UpdateSlider();
        }
        UpdateGold();
        UpdateSlider();
        UpdateOnlineAward();
    }

    void ShowPackDone()
    {
        if (tfPackDone == null) return;
        var pack = DBStyle.Inst.curMapDataStyle;
        bool done = pack.AllPassed;
        if (tfPackDone.SceneObject.ActiveSelf != done) tfPackDone.SceneObject.SetActive(done);
        if (!done) return;
        var inv = CultureInfo.InvariantCulture;
        int half = pack.StarsWon;
        string stars = (half / 2).ToString(inv) + (half % 2 == 1 ? ".5" : "");
        tfPackDone.text = "All " + (pack.maxIndex + 1).ToString(inv) + " levels won \u2022 \u2605 " + stars + " / " + ((pack.maxIndex + 1) * 5).ToString(inv);
    }

    public override void OnClick(Button button)
    {
        var db = DBStyle.Inst;
        if (button == btnOpenShop || button == GoldButton) shopUI?.Show(null);
        else if (button == btnOpenSetting) setting?.Show(null);
        else if (button == btnStop)
        {
            // A match just won or lost has its result on the way; leaving now would lose its bonuses.
            if (main == null || !main.ResultPending) LeaveMatch();
        }
        else if (button == btnBack) MoveToIndexLevel(db.curMapDataStyle.NextToPlay);
        else if (button == testFight) GMTest.Instance.TestPlay();
        else if (button == btnAddGold) db.AddGold(100, "gm", true);
        else if (button == btnPlay)
        {
            db.curMapDataStyle.curIndex = PlayableIndex(db.curMapDataStyle.NextToPlay);
            Play();
        }
        else if (button == btnOnlineAward && giftBox != null)
        {
            giftBox.CallBack = ClaimOnlineAward;
            giftBox.Show(db.curOnlineData.y);
        }
        else if (button == btnQ) ShowGuide(0);
    }

    /// <summary>The stop button's step: record, the interstitial rule, back to the map, the GM test ends.</summary>
    public void LeaveMatch()
    {
        var db = DBStyle.Inst;
        SDKEventManager.LevelData.Send(2);
        if (db.index > 5) RequestInterstitial("GameResult");
        main?.Resume();
        main?.Clear();
        main?.MoveCamera(0);
        if (GMTest.m_instance != null) GMTest.m_instance.isRuning = false;
        // The slider belongs to a running test; it was redrawn before the test stopped.
        gmScaleSlider?.SceneObject.SetActive(false);
    }

    /// <summary>A stored index beyond the pack (a shortened pack, a hand-edited record) plays the last level.</summary>
    static int PlayableIndex(int i)
    {
        var pack = DBStyle.Inst.curMapDataStyle;
        if (i <= pack.maxIndex) return Math.Max(0, i);
        Log.Error("level pack " + pack.name + ": stored level " + i + " beyond the last (" + pack.maxIndex + ")");
        return Math.Max(0, pack.maxIndex);
    }

    public void Play()
    {
        var zm = main;
        if (zm == null) return;
        var db = DBStyle.Inst;
        db.curMapDataStyle.curIndex = PlayableIndex(db.index);
        // The gold box they fly to leaves with the map.
        resEffect?.LandAll();
        zm.Clear();
        zm.Play();
        zm.MoveCamera(1);
        matchShown.Arm();
        var rec = SDKEventManager.LevelData;
        rec.level_time_enter = Clock();
        rec.level_index = db.index;
        rec.level_time_count = (int)Time.RealtimeSinceStartup;
    }

    /// <summary>From the match's showing: the second click of a double click on Play lands on the item bar under it.</summary>
    [CloneIgnore] ZelTapGuard matchShown;

    /// <summary>A click on the match's bar now ends a press begun after its first moment.</summary>
    public bool MatchTakesTaps => matchShown.PressBeganAfter;

    public void GameOver(bool win)
    {
        goldBox?.SetActive(true);
        fightBox?.SetActive(false);
        pauseMenu?.Hide();
        if (result != null) result.Show(win);
    }

    /// <summary>
    /// A match whose result never showed (the game closed in the second before it) still pays a win's bonuses
    /// and sends the level's record, as the result would have.
    /// </summary>
    public void ResultNeverShown(bool win, float playTime)
    {
        if (result == null) return;
        if (win) ZelResult.PayWin(DBStyle.Inst, DBStyle.Inst.index, playTime, false);
        SDKEventManager.LevelData.Send(win ? 1 : 0);
    }

    public void OnSpeed3(bool v)
    {
        ZelMapMgr.DeltaTimeScale = v ? DBStyle.Inst.DeltaTimeScale : 1f;
        PlayerPrefs.SetInt(SpeedPrefKey, v ? 1 : 0);
        if (tfSpeed3 != null) tfSpeed3.text = v ? "x3" : "x1";
    }

    public void UpdateGold()
    {
        if (tfGold != null) tfGold.text = DBStyle.Inst.Gold.ToString(CultureInfo.InvariantCulture);
        if (itemBox != null && itemBox.ActiveInHierarchy)
            foreach (var it in items) it?.Init();
    }

    public void UpdateSlider()
    {
        var map = main?.mapMgr;
        if (!IsMatch || map == null || stars == null) return;
        stars.ShowHalf(DBStyle.Inst.curMapDataStyle.GetStarNum(map.playTime));
    }

    public void showBuyPanel() => buyItemPanel?.Show(null);

    public void ShowGuide(int id) => guideBox?.Show(id);

    // ---------------------------------------------------------------- daily gift and online award

    public void OnEnterGame()
    {
        var db = DBStyle.Inst;
        long now = Clock();
        if (db.data.lastDailyAward > now)
        {
            // The last gift lies ahead of the clock (a clock once set ahead, then put right): the next one comes a
            // day from now, not when the clock reaches that moment, months later perhaps. Nothing is paid for it.
            Log.Info("daily gift: the last one is dated " + (db.data.lastDailyAward - now) + " s ahead of the clock; counted from now");
            db.data.lastDailyAward = now;
            db.Save();
        }
        OfferDailyGift(now);
        onlineCD.Set(db.curOnlineData.x * 1000, 0);
        MoveToIndexLevel(db.index);
        UpdateOnlineAward();
    }

    /// <summary>When a day has passed since the last daily gift: it opens, and the online awards start again from the first.</summary>
    bool OfferDailyGift(long now)
    {
        var db = DBStyle.Inst;
        if (now - db.data.lastDailyAward <= 86400) return false;
        db.data.lastDailyAward = now;
        giftBox?.Show(db.dailyCoinNum);
        db.curOnLineIndex = 0;
        return true;
    }

    /// <summary>
    /// A game left open past the day's end: the next gift waits on the map as at a start, once nothing else is
    /// on it (a match, its result, a dialog), rather than only at the next start.
    /// </summary>
    void DailyGiftDuringPlay()
    {
        if (IsMatch || DialogShown || (result != null && result.Visible) || main is { ResultPending: true }) return;
        if (GameApp.Inst is not { entered: true } || GameApp.Direct != null || ZelMain.IsGMRunning || giftBox == null) return;
        if (!OfferDailyGift(Clock())) return;
        Log.Info("daily gift: due while the game ran");
        onlineCD.Set(DBStyle.Inst.curOnlineData.x * 1000, 0);
        UpdateOnlineAward();
    }

    /// <summary>Runs when the gift box of an online award closes, after it has paid.</summary>
    public void ClaimOnlineAward()
    {
        var db = DBStyle.Inst;
        db.curOnLineIndex = db.curOnLineIndex + 1;
        onlineCD.Set(db.curOnlineData.x * 1000, 0);
        UpdateOnlineAward();
    }

    public void UpdateOnlineAward()
    {
        if (btnOnlineAward == null) return;
        var db = DBStyle.Inst;
        bool show = db.curOnLineIndex < db.onLineAwards.Count && onlineCD.length > 0;
        if (btnOnlineAward.SceneObject.ActiveSelf != show) btnOnlineAward.SceneObject.SetActive(show);
        if (!show) return;
        bool ready = onlineCD.IsComplete;
        if (btnOnlineAward.interactable != ready || (onlineAwardAni != null && onlineAwardAni.Enabled != ready))
        {
            btnOnlineAward.interactable = ready;
            if (btnOnlineAward.targetGraphic != null) btnOnlineAward.targetGraphic.grey = !ready;
            if (onlineAwardAni != null) onlineAwardAni.Enabled = ready;
        }
        if (tfOnline != null) tfOnline.text = ready ? GetText : CountdownText((int)Math.Ceiling(onlineCD.remindTime / 1000.0));
    }

    /// <summary>
    /// "mm:ss" of a time left in seconds, "h:mm:ss" from an hour on: the hour-long award must not read "00:00"
    /// while it still has an hour to go.
    /// </summary>
    public static string CountdownText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var inv = CultureInfo.InvariantCulture;
        string ms = (seconds / 60 % 60).ToString("00", inv) + ":" + (seconds % 60).ToString("00", inv);
        return seconds >= 3600 ? (seconds / 3600).ToString(inv) + ":" + ms : ms;
    }

    // ---------------------------------------------------------------- coin flight

    public void PlayGoldEff(int num)
    {
        var db = DBStyle.Inst;
        int count = CoinCount(num);
        // Gains paid together (two bonuses of one win) count up as one, from the balance before the first:
        // each flight counting from its own start made the label run back and forth, and the balance showed
        // again when the first ended, coins of the second still flying.
        if (coinsFlying == 0)
        {
            lastGoldNum = db.Gold - num;
            if (tfGold2 != null) tfGold2.text = lastGoldNum.ToString(CultureInfo.InvariantCulture);
        }
        tfGold?.SceneObject.SetActive(false);
        tfGold2?.SceneObject.SetActive(true);
        if (resEffect == null || flyRoot == null || tfGold2 == null)
        {
            FlightOver();
            return;
        }
        coinsFlying += count;
        resEffect.Play(0, flyRoot.Transform.Position, tfGold2.Transform.Position, count, OnCoinArrived);
    }

    /// <summary>Coins of the flights under way, and how many of them have landed.</summary>
    [CloneIgnore] int coinsFlying, coinsLanded;

    /// <summary>Coins flown for a gain: 15 for 11 to 100 gold, 20 otherwise.</summary>
    public static int CoinCount(int num) => num >= 11 && num <= 100 ? 15 : 20;

    void OnCoinArrived(int arrived, int total)
    {
        coinsLanded++;
        if (coinsLanded < coinsFlying)
        {
            long gold = DBStyle.Inst.Gold;
            if (tfGold2 != null) tfGold2.text = ((int)(lastGoldNum + (gold - lastGoldNum) * coinsLanded / coinsFlying)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        FlightOver();
    }

    void FlightOver()
    {
        coinsFlying = coinsLanded = 0;
        tfGold?.SceneObject.SetActive(true);
        tfGold2?.SceneObject.SetActive(false);
    }

    // ---------------------------------------------------------------- per frame

    /// <summary>
    /// The HUD stays clear while the loading screen shows, then fades in: drawn whole at once under a veil of
    /// the dark behind it that fades out (a see-through HUD would show each layer through the one over it).
    /// </summary>
    void FadeIn()
    {
        var g = GetComponent<CanvasGroup>();
        if (g == null) return;
        bool loading = InitLoading.Inst != null && InitLoading.Inst.SceneObject.ActiveSelf;
        float a = loading ? 0f : 1f;
        if (a != g.alpha) g.alpha = a;
        g.blocksRaycasts = !loading;
        if (!veilSought) { veil = Transform.Find("veil")?.SceneObject.GetComponent<Image>(); veilSought = true; }
        if (veil == null) return;
        float v = loading ? 1f : MathF.Max(0f, veil.color.A - Time.UnscaledDeltaTime * 4f);
        if (v != veil.color.A) veil.color = veil.color with { A = v };
        bool show = v > 0;
        if (veil.SceneObject.ActiveSelf != show) veil.SceneObject.SetActive(show);
    }

    [CloneIgnore] Image? veil;
    // Looked for once: a HUD built without a veil is not searched again every frame.
    [CloneIgnore] bool veilSought;

    /// <summary>The dark the HUD fades in from.</summary>
    public static readonly Color VeilColour = new(0.08f, 0.09f, 0.12f);

    /// <summary>Seconds into a level played straight from the command line before the map's pages about it are painted ahead.</summary>
    public const float MapAheadDelay = 2f;
    int mapAheadFor = -1;
    float mapAheadAt;

    protected override void Update()
    {
        FadeIn();
        // The match and its pause menu count too: a double click on Leave or Stop must not start the level under it.
        if (DialogShown || (result != null && result.Visible) || IsMatch || pauseMenu is { IsShown: true }) dialogSeenAt = Time.UnscaledTime;
        time += Time.DeltaTime;
        if (time > 1)
        {
            time -= 1;
            UpdateSlider();
            UpdateOnlineAward();
            DailyGiftDuringPlay();
        }
        if (mapAheadFor >= 0 && Time.UnscaledTime >= mapAheadAt)
        {
            PaintMapAhead(mapAheadFor);
            mapAheadFor = -1;
        }
        UpdateBackButton();
        ZelArt.FitToScreen();
        ReleaseHeldPictures();
        if (pauseAtStart && (!IsMatch || main!.MatchStarted))
        {
            pauseAtStart = false;
            // A dialog that came with the start (the item offer) holds the match already.
            if (IsMatch && !DialogShown) pauseMenu?.Show();
        }
        if (Input.GetKeyDown(Key.Escape)) OnEscape();
        if (tfFps != null && tfFps.SceneObject.ActiveInHierarchy && Time.FrameCount % 20 == 0 && Time.UnscaledDeltaTime > 0)
            tfFps.text = (1f / Time.UnscaledDeltaTime).ToString("0", CultureInfo.InvariantCulture) + " fps";
    }

    /// <summary>The dialogs that stand over the map, a match or the result, topmost first.</summary>
    IUIObject?[] Dialogs => dialogs ??= new IUIObject?[] { guideBox, setting, shopUI, buyItemPanel, giftBox };
    [CloneIgnore] IUIObject?[]? dialogs;

    /// <summary>Frame time a dialog or the result was last seen on screen (the clock the other tap guards read).</summary>
    [CloneIgnore] float dialogSeenAt = -10f;

    /// <summary>A dialog or the result closed a moment ago: a tap now is the second click of a double click on it.</summary>
    public bool JustAfterDialog => Time.UnscaledTime - dialogSeenAt < ZelTapGuard.Seconds;

    /// <summary>A dialog or the review prompt stands over the screen: keys are for it, not for what is under it.</summary>
    public bool DialogShown
    {
        get
        {
            foreach (var d in Dialogs)
                if (d != null && d.Visible) return true;
            return review != null && review.SceneObject.ActiveSelf;
        }
    }

    /// <summary>Esc closes the dialog on top (the result screen through its close button); in a match it pauses, on the map it quits.</summary>
    void OnEscape()
    {
        foreach (var d in Dialogs)
            if (d != null && d.Visible) { d.Close(); return; }
        if (review != null && review.SceneObject.ActiveSelf) { review.Close(); return; }
        if (result != null && result.Visible) { result.Back(); return; }
        // The match is over but its result not yet shown: this is no map to quit from.
        if (main != null && main.ResultPending) return;
        // Before the buildings start (a tenth of a second) the pause waits for them: the start's item offer would
        // open over the menu and its close set the match running under it.
        if (IsMatch)
        {
            if (main!.MatchStarted) pauseMenu?.Toggle();
            else pauseAtStart = !pauseAtStart;
            return;
        }
        // The second press of an Esc pressed twice to close a dialog or the result does not quit the game.
        if (JustAfterDialog) return;
        Application.Quit();
    }

    // ---------------------------------------------------------------- GM panel

    void SetupGM()
    {
        if (!VersionStyle.Instance.IsGM)
        {
            gmBox?.SetActive(false);
            tfFps?.SceneObject.SetActive(false);
            return;
        }
        gmScaleSlider?.SceneObject.SetActive(false);
        gmBox?.SetActive(true);
        tfFps?.SceneObject.SetActive(true);
        if (testFight != null) UIExtends.SetClick(testFight, () => OnClick(testFight));
        if (btnAddGold != null) UIExtends.SetClick(btnAddGold, () => OnClick(btnAddGold));
        var db = DBStyle.Inst;
        if (gmDrop != null)
        {
            gmDrop.options.Clear();
            foreach (var n in new[] { "normal", "extral", "instant", "mini" }) gmDrop.options.Add(new Dropdown.OptionData(n));
            gmDrop.SetValueWithoutNotify((int)db.curMapType);
            gmDrop.onValueChanged.AddListener(OnGMMapType);
        }
        if (input != null)
        {
            input.text = db.index.ToString(CultureInfo.InvariantCulture);
            input.onEndEdit.AddListener(OnGMLevel);
        }
        if (gmScaleSlider != null)
        {
            gmScaleSlider.SetValueWithoutNotify(db.GMTimeScale);
            if (tfGMScale != null) tfGMScale.text = gmScaleSlider.value.ToString("0.0", CultureInfo.InvariantCulture);
            gmScaleSlider.onValueChanged.AddListener(v =>
            {
                if (tfGMScale != null) tfGMScale.text = v.ToString("0.0", CultureInfo.InvariantCulture);
                DBStyle.Inst.GMTimeScale = v;
            });
        }
    }

    public void OnGMMapType(int v)
    {
        var db = DBStyle.Inst;
        db.curMapType = (eMapType)v;
        if (input != null) input.text = db.index.ToString(CultureInfo.InvariantCulture);
        if (!IsMatch) MoveToIndexLevel(db.index);
    }

    public void OnGMLevel(string s)
    {
        var db = DBStyle.Inst;
        var pack = db.curMapDataStyle;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) n = 0;
        if (n > pack.maxIndex)
        {
            OnGMLevel(pack.maxIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        n = Math.Max(0, n);
        if (n != pack.curIndex)
        {
            pack.curIndex = n;
            pack.curMaxIndex = n;
        }
        if (input != null) input.text = n.ToString(CultureInfo.InvariantCulture);
        if (!IsMatch) MoveToIndexLevel(n);
    }
}
