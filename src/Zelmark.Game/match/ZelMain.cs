using System.Collections;
using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// The match controller: builds and tears down matches, starts them once the map is shown, ends them when
/// the map reports a winner and hands over to the result screen; frames the camera on each new map.
/// Pointer input lives in a partial part (ZelMain.Input.cs).
/// </summary>
public partial class ZelMain : Behaviour
{
    public static ZelMain? Inst { get; private set; }

    // The framework's reset for tests forgets the match's statics too.

    /// <summary>The HUD; absent until the shell screens exist.</summary>
    public IZelHud? ui;
    /// <summary>When set, the controller initialises the game settings itself at creation.</summary>
    public bool isTest = true;
    public Camera? mCamera;
    /// <summary>0 menu, 1 match.</summary>
    public int stage;
    public TrailRenderer? taril;
    public LineRenderer? line;
    public Color red = new(0.9f, 0.25f, 0.2f), blue = new(0.25f, 0.55f, 1f);
    public SceneObject? lstart, lend;
    public ZelBuild? drag;
    public ZelBuild? endTarget;
    public bool isValid;
    public int build;
    public int toLineMask;
    public int deleteLineMask;
    public int groundLineMask;
    public ZelMapMgr? mapMgr;
    /// <summary>Under the GM harness: the careful player steering the player's buildings, or null for the harness's own weighted random one.</summary>
    public ZelCarefulBot? gmBot;
    /// <summary>Announced at every match end; true for a win.</summary>
    public Observer<bool> overCall = new();
    public bool isPlaying;
    /// <summary>A match was loaded before this one (its meshes may wait to be handed back).</summary>
    [CloneIgnore] bool matchBefore;
    public IZelGuide? guide;
    public Vector3 lastPos, curPos;
    public ShopItemData? curItem;
    /// <summary>Real-time window for applying a chosen item.</summary>
    public CDDataRender itemCD = new(10000, 0);

    /// <summary>
    /// Set by the GM test harness while it plays matches unattended: the logic runs GMTimeScale times faster in
    /// sub-steps, the player's buildings think for themselves, effects are skipped at high speed and no result
    /// screen shows (the harness records results).
    /// </summary>
    public static bool IsGMRunning { get; set; }

    protected override void OnCloned()
    {
        overCall = new Observer<bool>();
        itemCD = new CDDataRender(10000, 0);
        unrecorded = new();
    }

    protected override void Awake()
    {
        // Framing (portrait 9:16) is the camera's own setting; it stays off until a match is shown.
        if (mCamera != null) mCamera.Enabled = false;
        Inst = this;
        if (line != null)
        {
            line.positionCount = 2;
            line.Enabled = false;
        }
        HideTrail();
        if (guide is Component g) g.SceneObject.SetActive(false);
        ZelGuide.Init();
        if (isTest) DBStyle.Inst.Init();
        Application.Quitting += RecordUnrecorded;
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= RecordUnrecorded;
        if (Inst == this) Inst = null;
    }

    /// <summary>Builds a new match of the current level of the current pack.</summary>
    public void Play()
    {
        // A map's initial camp reports must not end a match that is still flagged as playing.
        isPlaying = false;
        MatchStarted = false;
        ResultPending = false;
        ZelReplayRecorder.Drop();
        if (mapMgr != null)
        {
            SceneObject.DestroyImmediate(mapMgr.SceneObject);
            mapMgr = null;
        }
        try
        {
            mapMgr = DBStyle.Inst.LoadMap();
        }
        catch (Exception e)
        {
            // A broken level must not take the game down: report it and stay out of the match.
            Log.Error("LoadMap failed:" + DBStyle.Inst.index + "," + e.Message);
            ExceptionSink.Note("LoadMap", this, e);
            mapMgr = null;
        }
        if (mapMgr == null) return;
        if (mapMgr.builds.Count == 0)
        {
            // An unreadable level (already reported by its reader) gives an empty map: nothing to play.
            SceneObject.DestroyImmediate(mapMgr.SceneObject);
            mapMgr = null;
            PlayerNotice.Post("This level could not be loaded", "Its data is damaged; installing the game again mends it.");
            return;
        }
        int n = mapMgr.builds.Count;
        ZelPool.Inst.Warm(n * DBStyle.Inst.MaxPlayerCountMultiple, n * ZelBuild.MaxExport);
        // The start-up's pictures and the last match leave tens of MiB of garbage and committed heap behind;
        // a match in a window starts by handing them back (about 10 ms, inside the frame that builds the map,
        // and 10 MiB less resident for the whole match). Headless runs play thousands of matches and skip it, and
        // so does the first match while the heap is still too small to hold much garbage (a level started
        // straight from the command line has about 4 MiB, and no last match left meshes behind).
        if (!Application.IsHeadless && (matchBefore || GC.GetTotalMemory(false) > 16 << 20))
        {
            GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            // The meshes only the last match used are collected by now: their GPU copies go too.
            Graphics.ReleaseUnused();
        }
        matchBefore = true;
        mapMgr.Init();
        isPlaying = true;
        ui?.Init();
        HideTrail();
    }

    public void MoveCamera(int s)
    {
        if (s == stage) return;
        stage = s;
        if (s == 1)
        {
            if (mCamera != null) mCamera.Enabled = true;
            StartCoroutine(StartMatch());
        }
        else if (mCamera != null) mCamera.Enabled = false;
    }

    /// <summary>The map the camera was last framed on.</summary>
    ZelMapMgr? framedMap;

    /// <summary>Frames the camera on a map the first time it is shown, whoever built it (Play, the harness, a tool).</summary>
    void FrameNewMap()
    {
        if (mapMgr == null || mapMgr == framedMap || mCamera == null) return;
        framedMap = mapMgr;
        ZelLook.FrameMap(mCamera, mapMgr);
    }

    IEnumerator StartMatch()
    {
        // The map's colliders must be in the physics scene before legality is computed.
        yield return new WaitForSeconds(0.1f);
        if (mapMgr == null || !isPlaying) yield break;
        mapMgr.ReCalcLines();
        ZelReplayRecorder.Begin(mapMgr);
        mapMgr.Play();
        MatchStarted = true;
    }

    /// <summary>The buildings of the match shown have started (0.1 s after it is shown): an item acts from then on.</summary>
    public bool MatchStarted { get; private set; }

    public void Clear()
    {
        isPlaying = false;
        MatchStarted = false;
        ResultPending = false;
        ZelReplayRecorder.Drop();
        curItem = null;
        ZelPool.Inst.Clear();
        if (mapMgr != null)
        {
            mapMgr.Clear();
            mapMgr.SceneObject.SetActive(false);
        }
        guide?.Stop();
        ui?.Init();
    }

    public void GameOver(bool win)
    {
        if (!isPlaying) return;
        float t = mapMgr?.playTime ?? 0f;
        Log.Info("GameOver:" + (win ? "True" : "False") + ",id:" + DBStyle.Inst.index + ",t:" + t.ToString("0.0", CultureInfo.InvariantCulture));
        isPlaying = false;
        // The match is over: the hand has nothing left to teach and must not sweep on under the outcome.
        guide?.Stop();
        // A replay watched to its end is no match won or lost: the save stays as it was.
        bool replay = ZelReplayRecorder.Replaying;
        ZelReplayRecorder.Over(mapMgr, win, t);
        if (!IsGMRunning && !replay)
        {
            ResultPending = true;
            StartCoroutine(ShowResult(win, t, mapMgr));
        }
        overCall.Change(win);
        drag = null;
        if (line != null) line.Enabled = false;
        HideTrail();
    }

    /// <summary>The match is over and its result is due in a moment: nothing may leave it meanwhile.</summary>
    public bool ResultPending { get; private set; }

    /// <summary>Ends of matches whose second before the result has not run out: recorded at the latest when the game quits.</summary>
    [CloneIgnore] List<(bool Win, float Time)> unrecorded = new();

    IEnumerator ShowResult(bool win, float playTime, ZelMapMgr? map)
    {
        var end = (win, playTime);
        unrecorded.Add(end);
        yield return new WaitForSeconds(1f);
        ResultPending = false;
        // Already recorded by a quit during the wait.
        if (!unrecorded.Remove(end)) yield break;
        // A match left (stopped or replaced) within that second shows no result over what came next; its end still counts.
        if (map != null && mapMgr == map && map.SceneObject.ActiveSelf) ui?.GameOver(win);
        // The time of the match that ended: a map built within this second has its own.
        DBStyle.Inst.Win(win, playTime);
    }

    /// <summary>A game closed in the second before a result keeps the win it just earned.</summary>
    void RecordUnrecorded()
    {
        // Only the live controller's matches belong to this game's save (a controller left over from an
        // earlier game in the same process has none of them).
        if (Inst == this)
            foreach (var (win, time) in unrecorded)
            {
                // The result pays from the level's state before the win is recorded, as when it shows.
                ui?.ResultNeverShown(win, time);
                DBStyle.Inst.Win(win, time);
            }
        unrecorded.Clear();
    }

    public void Pause()
    {
        if (mapMgr == null) return;
        mapMgr.Enabled = false;
        ZelReplayRecorder.Act(eReplayAct.pause);
    }

    public void Resume()
    {
        if (mapMgr == null) return;
        mapMgr.Enabled = true;
        ZelReplayRecorder.Act(eReplayAct.resume);
    }

    public bool isPause => mapMgr != null && !mapMgr.Enabled;

    /// <summary>Chooses, toggles or applies an item; frozen acts at once on every rival building.</summary>
    public void OnClickItem(ShopItemData data)
    {
        HideTrail();
        var last = curItem;
        CloseItem();
        if (data == last) return;
        if (ZelBuild.ParseBuff(data) == eItemBuff.frozen)
        {
            mapMgr?.FrozenItems(10000);
            ZelReplayRecorder.Act(eReplayAct.frozen);
            data.Use();
        }
        else
        {
            itemCD.Reset();
            curItem = data;
        }
        mapMgr?.ShowItemState(data);
    }

    public void CloseItem()
    {
        if (curItem == null) return;
        mapMgr?.HideItemState();
        curItem = null;
    }

    public void OnEnterGame() => ui?.OnEnterGame();

    public void ValueNumChange() { }

    protected override void Update()
    {
        // A paused match (a panel over it) takes no drags, cuts or item taps.
        if (!isPlaying || isPause) return;
        UpdateInput();
    }

    protected override void LateUpdate()
    {
        FrameNewMap();
        LateUpdateInput();
    }

    /// <summary>Pointer input of a playing match (drag, swipe, items).</summary>
    partial void UpdateInput();
    /// <summary>After all updates: the drag line's end markers.</summary>
    partial void LateUpdateInput();

    void HideTrail()
    {
        if (taril != null) taril.SceneObject.SetActive(false);
    }

    /// <summary>Haptic feedback when the player takes a building.</summary>
    internal static void Vibrate(int pattern, float seconds)
    {
        if (ZelReplayRecorder.Seeking) return;
        var v = brio.Vibrate.Instance;
        if (Inst != null && Inst.mCamera) v.view = Inst.mCamera; // the board's camera shakes, not the interface's
        v.Play(pattern, seconds);
    }

    static uint soundSpread = 1;
    static readonly Dictionary<string, int> soundFrame = new();

    internal static void PlaySound(string name)
    {
        if (ZelReplayRecorder.Seeking) return;
        // Several units landing (or buildings falling) in one frame sound once: the same sound started
        // together only doubles in loudness.
        int frame = Time.FrameCount;
        if (soundFrame.TryGetValue(name, out int f) && f == frame) return;
        soundFrame[name] = frame;
        var o = PublicAudioPlayer.PlaySound(name, false);
        if (o == null || name != GameSounds.Bomb) return;
        // A little spread of pitch keeps a clash of hits from sounding like a machine. Not from the match's
        // random source: a match must replay the same whether or not anything is heard.
        soundSpread = soundSpread * 1664525u + 1013904223u;
        o.pitch = 0.92f + 0.16f * (soundSpread >> 8) / 16777216f;
    }

    /// <summary>Makes the controller from its template; isTest false leaves the settings to the caller.</summary>
    public static ZelMain Create(bool isTest)
    {
        ZelTemplates.EnsureRegistered();
        var go = SceneObject.Instantiate(Resources.Load<SceneObject>("ZelMain")!);
        var zm = go.GetComponent<ZelMain>()!;
        zm.isTest = isTest;
        go.SetActive(true);
        return zm;
    }

    internal static void ResetStatics()
    {
        Inst = null;
        IsGMRunning = false;
        soundSpread = 1;
        soundFrame.Clear();
    }
}
