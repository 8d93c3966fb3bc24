using System.Globalization;
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// A recorded match shown in the window as a live one is drawn, at 1x, 2x or 4x (keys 1, 2, 4 or the
/// buttons), Space pauses, a bar shows the time played of the whole; Esc leaves.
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

    static readonly Color Ink = new(0.08f, 0.1f, 0.16f, 0.78f);
    static readonly Color Blue = new(0.22f, 0.52f, 0.96f);
    static readonly Color Gold = new(0.98f, 0.74f, 0.2f);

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
        ZelUIKit.Shadowed(ZelUIKit.Label(top.Transform, "ReplayTitle", "Replay  " + rec.pack + " " + (rec.level + 1), ZelUIKit.Left, new Vector2(260, 0), new Vector2(480, 100), 46, Color.White, TextAlign.MiddleLeft, true));
        view.state = ZelUIKit.Label(top.Transform, "ReplayState", "", ZelUIKit.Right, new Vector2(-230, 0), new Vector2(420, 100), 42, Gold, TextAlign.MiddleRight, true);

        var bottom = ZelUIKit.Node(t, "ReplayBar", ZelUIKit.Bottom, new Vector2(0, 150), new Vector2(1040, 240));
        ZelUIKit.Box(bottom, Ink, 40);
        var track = ZelUIKit.Node(bottom.Transform, "ReplayTrack", ZelUIKit.Top, new Vector2(0, -50), new Vector2(960, 28));
        ZelUIKit.Box(track, new Color(1, 1, 1, 0.18f), 14);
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
        bPause?.onClick.AddListener(() => paused = !paused);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) { Application.Quit(); return; }
        if (Input.GetKeyDown(Key.Space)) paused = !paused;
        if (Input.GetKeyDown(Key.D1)) speed = 1;
        if (Input.GetKeyDown(Key.D2)) speed = 2;
        if (Input.GetKeyDown(Key.D4)) speed = 4;
        var p = player;
        if (p == null) return;
        if (!paused)
            for (int i = 0; i < speed && p.StepOnce(); i++) { }
        float total = 0, done = 0;
        var steps = p.rec.steps;
        for (int i = 0; i < steps.Count; i++)
        {
            total += steps[i];
            if (i < p.StepsDone) done += steps[i];
        }
        if (bar != null) bar.fillAmount = total > 0 ? done / total : 1f;
        if (clock != null) clock.text = Clock(p.map.playTime) + " / " + Clock(p.rec.playTime);
        if (pauseLabel != null) pauseLabel.text = paused ? "Play" : "Pause";
        if (state != null)
            state.text = p.Over ? (p.Win ? "Won" : "Lost") : paused ? "Paused" : speed + "x";
    }

    static string Clock(float s)
    {
        int t = (int)MathF.Max(0, s);
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => player?.Stop();
}
