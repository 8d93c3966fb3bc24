using System.Globalization;
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// A recorded match shown in the window as a live one is drawn, at 1x, 2x or 4x (keys 1, 2, 4 or the
/// buttons), Space pauses (at the end it starts again), a bar shows the time played of the whole; a click or a drag on the bar jumps to
/// that time, Left and Right by <see cref="KeyJump"/> seconds; Esc leaves.
/// </summary>
public sealed class ZelReplayView : Behaviour
{
    public ZelReplayPlayer? player;
    public int speed = 1;
    public bool paused;
    public Image? bar;
    public Text? clock, state;
    public Button? b1, b2, b4, bPause;
    public Text? pauseLabel;
    /// <summary>Shown once the match has come to its end (hidden again by a seek back).</summary>
    public SceneObject? endCard;
    public Text? endText, endHint;
    /// <summary>Where the bar is held (0..1 of the recording) while the pointer scrubs it, else negative.</summary>
    public float scrub = -1;

    /// <summary>Seconds of match a Left or Right key jumps.</summary>
    public const float KeyJump = 5f;

    static readonly Color Ink = new(0.08f, 0.1f, 0.16f, 0.78f);
    static readonly Color Blue = new(0.22f, 0.52f, 0.96f);
    static readonly Color Gold = new(0.98f, 0.74f, 0.2f);
    /// <summary>The face of a speed button not chosen: the chosen one stands out in <see cref="Blue"/>.</summary>
    public static readonly Color SpeedOff = new(0.2f, 0.27f, 0.42f);
    [CloneIgnore] int shownSpeed;

    /// <summary>Builds the replay's scene; one line saying why when it cannot be played.</summary>
    public static string? Open(ZelReplay rec)
    {
        ZelTemplates.EnsureRegistered();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var main = ZelMain.Create(true);
        if (ZelReplayPlayer.LevelText(rec, out var text) is string bad) return bad;
        ZelReplayPlayer p;
        try { p = ZelReplayPlayer.Start(rec, main, text); }
        catch (FormatException e) { return e.Message; }
        // Shown as a match is, without the 0.1 s start that would start the buildings again.
        main.stage = 1;
        if (main.mCamera != null) main.mCamera.Enabled = true;

        var canvasGo = SceneObject.CreateUI("ReplayCanvas");
        canvasGo.AddComponent<Canvas>();
        var view = canvasGo.AddComponent<ZelReplayView>();
        view.player = p;
        var t = canvasGo.Transform;
        var top = ZelUIKit.Node(t, "ReplayTop", ZelUIKit.Top, new Vector2(0, -70), new Vector2(1040, 120));
        ZelUIKit.Box(top, Ink, 40);
        ZelUIKit.Shadowed(ZelUIKit.Label(top.Transform, "ReplayTitle", Title(rec.pack, rec.level), ZelUIKit.Left, new Vector2(260, 0), new Vector2(480, 100), 46, Color.White, TextAlign.MiddleLeft, true));
        view.state = ZelUIKit.Label(top.Transform, "ReplayState", "", ZelUIKit.Right, new Vector2(-230, 0), new Vector2(420, 100), 42, Gold, TextAlign.MiddleRight, true);

        view.endCard = ZelUIKit.Node(t, "ReplayEnd", ZelUIKit.Centre, new Vector2(0, 180), new Vector2(760, 150));
        ZelUIKit.Box(view.endCard, Ink, 36);
        view.endText = ZelUIKit.Label(view.endCard.Transform, "ReplayEndText", "", ZelUIKit.Top, new Vector2(0, -50), new Vector2(720, 70), 52, Gold, TextAlign.MiddleCenter, true);
        view.endHint = ZelUIKit.Label(view.endCard.Transform, "ReplayEndHint", AgainHint, ZelUIKit.Bottom, new Vector2(0, 38), new Vector2(720, 50), 32, Color.White);
        view.endCard.SetActive(false);

        var bottom = ZelUIKit.Node(t, "ReplayBar", ZelUIKit.Bottom, new Vector2(0, 150), new Vector2(1040, 240));
        ZelUIKit.Box(bottom, Ink, 40);
        // The hit area is taller than the thin bar it holds, so a finger finds it.
        var hit = ZelUIKit.Node(bottom.Transform, "ReplayTrack", ZelUIKit.Top, new Vector2(0, -50), new Vector2(1000, 84));
        ZelUIKit.Box(hit, new Color(1, 1, 1, 0f), 0, raycast: true);
        var track = ZelUIKit.Node(hit.Transform, "ReplayTrackBar", ZelUIKit.Centre, Vector2.Zero, new Vector2(960, 28));
        ZelUIKit.Box(track, new Color(1, 1, 1, 0.18f), 14);
        var grip = hit.AddComponent<ZelReplayBar>();
        grip.view = view;
        grip.track = (RectTransform)track.Transform;
        var fill = ZelUIKit.Fill(track.Transform, "ReplayFill");
        view.bar = ZelUIKit.Box(fill, Blue, 14);
        view.bar.type = Image.Type.Filled;
        view.bar.fillMethod = FillMethod.Horizontal;
        view.clock = ZelUIKit.Label(bottom.Transform, "ReplayClock", "", ZelUIKit.Left, new Vector2(200, -40), new Vector2(340, 90), 44, Color.White, TextAlign.MiddleLeft, true);
        view.bPause = ZelUIKit.PushButton(bottom.Transform, "ReplayPause", "Pause", ZelUIKit.Right, new Vector2(-620, -40), new Vector2(200, 100), Gold, 40);
        view.pauseLabel = view.bPause.SceneObject.GetComponentInChildren<Text>();
        view.b1 = ZelUIKit.PushButton(bottom.Transform, "Replay1x", "1x", ZelUIKit.Right, new Vector2(-420, -40), new Vector2(120, 100), Blue, 40);
        view.b2 = ZelUIKit.PushButton(bottom.Transform, "Replay2x", "2x", ZelUIKit.Right, new Vector2(-280, -40), new Vector2(120, 100), Blue, 40);
        view.b4 = ZelUIKit.PushButton(bottom.Transform, "Replay4x", "4x", ZelUIKit.Right, new Vector2(-140, -40), new Vector2(120, 100), Blue, 40);
        return null;
    }

    protected override void Start()
    {
        b1?.onClick.AddListener(() => speed = 1);
        b2?.onClick.AddListener(() => speed = 2);
        b4?.onClick.AddListener(() => speed = 4);
        bPause?.onClick.AddListener(PauseOrAgain);
    }

    /// <summary>The pause button's label: what a tap does now (at the end it plays the match again from the start).</summary>
    public string PauseText => player is { Done: true } ? "Again" : paused ? "Play" : "Pause";

    public const string AgainHint = "Again plays it once more, Esc leaves";
    /// <summary>The recording ran out with the match still on (or the match ended otherwise than recorded): this game plays it otherwise now.</summary>
    public const string CutShortText = "The recording ends here", OtherwiseHint = "This game plays it otherwise than recorded";

    /// <summary>Space or the pause button: pause and go on, or once the match (or its recording) has ended, watch it again.</summary>
    public void PauseOrAgain()
    {
        if (player is { Done: true })
        {
            SeekTime(0);
            paused = false;
        }
        else paused = !paused;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) { Application.Quit(); return; }
        if (Input.GetKeyDown(Key.Space)) PauseOrAgain();
        if (Input.GetKeyDown(Key.D1)) speed = 1;
        if (Input.GetKeyDown(Key.D2)) speed = 2;
        if (Input.GetKeyDown(Key.D4)) speed = 4;
        var p = player;
        if (p == null) return;
        if (Input.GetKeyDown(Key.Left)) SeekTime(p.Time - KeyJump);
        if (Input.GetKeyDown(Key.Right)) SeekTime(p.Time + KeyJump);
        p = player!;
        if (!paused && scrub < 0)
            for (int i = 0; i < speed && p.StepOnce(); i++) { }
        double length = p.Length;
        if (bar != null) bar.fillAmount = scrub >= 0 ? scrub : length > 0 ? (float)(p.Time / length) : 1f;
        // While the bar is held the clock shows the time it would jump to; else the recorded steps run so far,
        // the measure the bar and a jump use too.
        float shown = (float)(scrub >= 0 ? scrub * length : p.Time);
        if (clock != null) clock.text = Clock(shown) + " / " + Clock(p.rec.playTime);
        if (pauseLabel != null) pauseLabel.text = PauseText;
        if (shownSpeed != speed) ShowSpeed();
        if (state != null)
            state.text = p.Over ? (p.Win ? "Won" : "Lost") : p.Done ? "Ended" : paused ? "Paused" : speed + "x";
        // A recording that runs out before its match ends (or ends it otherwise) stood still with nothing said.
        if (endCard != null && endCard.ActiveSelf != p.Done)
        {
            endCard.SetActive(p.Done);
            if (p.Done)
            {
                if (endText != null) endText.text = !p.Over ? CutShortText : p.Win ? "The match was won" : "The match was lost";
                if (endHint != null) endHint.text = p.Compare() == null ? AgainHint : OtherwiseHint;
            }
        }
    }

    /// <summary>Lights the chosen speed's button, dims the others.</summary>
    void ShowSpeed()
    {
        shownSpeed = speed;
        foreach (var (b, s) in new[] { (b1, 1), (b2, 2), (b4, 4) })
        {
            if (b == null) continue;
            var face = s == speed ? Blue : SpeedOff;
            if (b.targetGraphic is Image img) img.color = face;
            if (b.Transform.Find("lip")?.SceneObject.GetComponent<Image>() is Image lip) lip.color = (face * 0.62f) with { A = 1 };
        }
    }

    /// <summary>The pointer holds the bar at this part of the recording (shown, not yet jumped to).</summary>
    public void Scrub(float at) => scrub = Math.Clamp(at, 0f, 1f);

    /// <summary>Jumps to this part (0..1) of the recording.</summary>
    public void SeekTo(float at)
    {
        scrub = -1;
        if (player != null) SeekTime(Math.Clamp(at, 0f, 1f) * player.Length);
    }

    /// <summary>Jumps to logic time t (seconds from the start), before or after the shown one.</summary>
    public void SeekTime(double t)
    {
        if (player == null) return;
        player = player.Seek(player.StepAt(Math.Clamp(t, 0, player.Length)));
    }

    static string Clock(float s)
    {
        int t = (int)MathF.Max(0, s);
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => player?.Stop();

    /// <summary>The title over a replay: its level as the match shows it, and the pack when it is not the main one.</summary>
    public static string Title(eMapType pack, int level)
    {
        var title = "Replay  Level " + (level + 1);
        return pack == eMapType.normal ? title : title + "  (" + pack + ")";
    }
}
