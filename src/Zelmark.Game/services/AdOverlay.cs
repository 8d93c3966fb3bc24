/*
 * Puts an ad on top of the game, times it and reports the outcome through three callbacks. Open
 * builds the objects, takes over pause and input in Block, and publishes the instance in Current;
 * Update then advances the timer, pays a due reward and refreshes the texts. The ad ends through
 * Close or, when its object is destroyed from outside, through OnDestroy. Both set closed, run
 * Unblock and report to onClosed, and the closed flag keeps that report to a single call. Block
 * records what it changed, so Unblock gives back just that.
 */
using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Game.Services;

/// <summary>
/// A full-window ad of the local ad network. An interstitial can be closed after a few seconds; a rewarded
/// video counts down and earns its reward only when watched to the end, and can be closed early without it.
/// While it shows, the match is paused and the game gets no pointer or keys; closing gives both back.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string AdTag = "Ad";
    public const string Headline = "Zelmark";
    public const string Pitch = "Four camps. One finger. Take every building.";
    public const string CallToAction = "Play now";
    public const string CloseText = "Close \u00d7";
    public const string SkipText = "Skip (no reward) \u00d7";
    public const string RewardEarnedText = "Reward earned!";

    public AdKind kind;
    /// <summary>Interstitial: seconds before it can be closed. Rewarded: seconds to watch for the reward.</summary>
    public float length;
    /// <summary>
    /// Unscaled seconds shown so far. It runs on past length, so readers clamp it.
    /// </summary>
    public float elapsed;
    /// <summary>
    /// Goes from false to true once, when the countdown ends, and is the value handed to onClosed.
    /// </summary>
    public bool rewarded;
    /// <summary>
    /// Set before the object is destroyed and before onClosed runs, so the OnDestroy that follows a
    /// Close finds it true and does nothing more.
    /// </summary>
    public bool closed;
    public Button? closeButton, actionButton;
    public Text? closeLabel, countdownLabel;
    public Image? progress;

    Action? onClick, onReward;
    Action<bool>? onClosed;
    /// <summary>
    /// True when this ad did the pausing. A match that was already paused when the ad opened leaves
    /// it false and stays paused afterwards.
    /// </summary>
    bool pausedMatch;
    MousePickEvent? pickDisabled;
    /// <summary>
    /// The input script found at opening, and the wrapper put in its place. Unblock compares
    /// against the wrapper to see whether it is still the one installed.
    /// </summary>
    Func<InputSnapshot, InputSnapshot>? previousScript, ownScript;
    /// <summary>
    /// The input wrapper writes escapeDown and Update compares it with the value of its previous
    /// run, so a held key counts as one press.
    /// </summary>
    bool escapeDown, escapeWasDown;

    /// <summary>The ad on screen, if any.</summary>
    public static AdOverlay? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    /// <summary>
    /// A rewarded ad may be closed at any moment. An interstitial of length 5 refuses at 4.9
    /// seconds and allows it at 5.0.
    /// </summary>
    public bool CanClose => !closed && (kind == AdKind.Rewarded || elapsed >= length);
    public float Remaining => Math.Max(0f, length - elapsed);

    /// <summary>
    /// The order matters: kind must be set before Build, which adds the progress bar and countdown
    /// for a rewarded ad, and Refresh needs the labels Build makes.
    /// </summary>
    public static AdOverlay Open(AdKind kind, float length, Action onClick, Action onReward, Action<bool> onClosed)
    {
        var root = SceneObject.CreateUI("AdOverlay");
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        canvas.overrideSorting = true;
        var o = root.AddComponent<AdOverlay>();
        o.kind = kind;
        o.length = length;
        o.onClick = onClick;
        o.onReward = onReward;
        o.onClosed = onClosed;
        // Buttons need an event system to get clicks. One made here is a child of the ad's root,
        // so it goes away with the ad.
        if (EventSystem.current == null) new SceneObject("AdEventSystem", root.Transform).AddComponent<EventSystem>();
        o.Build(canvas.Transform);
        o.Block();
        Current = o;
        o.Refresh();
        return o;
    }

    // ---- what the player can do

    /// <summary>Closes the ad when it may be closed; a rewarded video closed before its end pays nothing.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        closed = true;
        // Pause and input are given back and Current is cleared before onClosed runs, so the
        // callback finds the game restored and may open another ad without its Current being wiped
        // here.
        Unblock();
        if (Current == this) Current = null;
        SceneObject.Destroy(SceneObject);
        onClosed?.Invoke(rewarded);
        return true;
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void Click()
    {
        // A click is reported and nothing else: the ad stays open and its timer runs on, so
        // several clicks give several reports.
        if (closed) return;
        onClick?.Invoke();
    }

    protected override void Update()
    {
        if (closed) return;
        // Unscaled time keeps the countdown moving even when the game's time scale is zero.
        elapsed += Time.UnscaledDeltaTime;
        if (kind == AdKind.Rewarded && !rewarded && elapsed >= length)
        {
            // Set before the callback, so code run from onReward already sees the reward as
            // earned. It is paid when the countdown ends, not when the ad closes.
            rewarded = true;
            onReward?.Invoke();
        }
        Refresh();
        // Escape is stricter than the close button: it does not skip an unearned reward. The
        // previous state is stored even while closing is refused, so a key held from 4.9 to 5.0
        // seconds of a 5 second interstitial does not close it; a new press is needed.
        if (escapeDown && !escapeWasDown && CanClose && (kind == AdKind.Interstitial || rewarded)) Close();
        escapeWasDown = escapeDown;
    }

    void Refresh()
    {
        if (closeLabel == null || closeButton == null) return;
        var inv = CultureInfo.InvariantCulture;
        if (kind == AdKind.Interstitial)
        {
            bool can = CanClose;
            closeButton.interactable = can;
            // Rounded up so the wait never reads 0: with 2.1 seconds left it shows 3, with 0.1
            // left it shows 1.
            closeLabel.text = can ? CloseText : "Close in " + MathF.Ceiling(Remaining).ToString("0", inv);
            if (countdownLabel != null) countdownLabel.text = "";
        }
        else
        {
            closeLabel.text = rewarded ? CloseText : SkipText;
            if (countdownLabel != null)
                countdownLabel.text = rewarded ? RewardEarnedText : "Reward in " + MathF.Ceiling(Remaining).ToString("0", inv) + " s";
        }
        // A length of zero or less counts as complete, which also avoids dividing by zero. An
        // interstitial has no bar, so progress is null there.
        if (progress != null) progress.fillAmount = length <= 0 ? 1f : Math.Clamp(elapsed / length, 0f, 1f);
    }

    // ---- pause and input

    void Block()
    {
        var main = ZelMain.Inst;
        if (main != null && main && main.isPlaying && !main.isPause)
        {
            main.Pause();
            pausedMatch = true;
        }
        var pick = MousePickEvent.Inst;
        if (pick != null && pick && pick.Enabled)
        {
            // Remembered only if it was enabled, so a picker switched off by other code is not
            // switched on when the ad closes.
            pick.Enabled = false;
            pickDisabled = pick;
        }
        // The game's keys go nowhere while the ad shows; the ad itself still sees Escape.
        previousScript = Input.Script;
        // The wrapper captures this local, not the field, so the script it calls stays the one
        // found here.
        var prev = previousScript;
        ownScript = s =>
        {
            // The earlier script runs first and Escape is read from its result, before the keys
            // are cleared; clearing first would hide Escape from the ad too. Pointer data is left
            // alone because the ad's own buttons need it.
            var r = prev != null ? prev(s) : s;
            escapeDown = r.KeysDown != null && r.KeysDown.Contains(Key.Escape);
            r.KeysDown = null;
            r.TextTyped = null;
            return r;
        };
        Input.Script = ownScript;
    }

    void Unblock()
    {
        // A script that someone else installed in the meantime is left in place.
        if (Input.Script == ownScript) Input.Script = previousScript;
        ownScript = null;
        if (pickDisabled != null && pickDisabled) pickDisabled.Enabled = true;
        pickDisabled = null;
        if (pausedMatch)
        {
            pausedMatch = false;
            var main = ZelMain.Inst;
            // Resumes only a match that is still paused, in case other code resumed it while the
            // ad showed.
            if (main != null && main && main.isPause) main.Resume();
        }
    }

    /// <summary>An ad taken down from outside (its object destroyed) ends as if closed, so its network can load the next.</summary>
    protected override void OnDestroy()
    {
        // After a normal Close this stops at the closed check. Otherwise onClosed gets rewarded as
        // it stands, so an ad destroyed halfway through its countdown reports false.
        if (Current == this) Current = null;
        if (closed) return;
        closed = true;
        Unblock();
        onClosed?.Invoke(rewarded);
    }

    // ---- the look

    static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f);
    static readonly Color CardTop = new(0.16f, 0.36f, 0.78f);
    static readonly Color Pill = new(1f, 1f, 1f, 0.16f);
    static readonly Color Action_ = new(1f, 0.74f, 0.2f);
    /// <summary>
    /// Indexed together with the corners in Build: camp i and the link that starts at it share
    /// colour i.
    /// </summary>
    static readonly Color[] Camps = { new(0.22f, 0.52f, 0.96f), new(0.27f, 0.76f, 0.42f), new(0.98f, 0.78f, 0.22f), new(0.91f, 0.3f, 0.3f) };

    void Build(Transform root)
    {
        var back = Rect(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        back.StretchToParent();
        var backImg = back.SceneObject.AddComponent<Image>();
        backImg.color = Backdrop;
        backImg.raycastTarget = true; // swallows every press meant for what lies below

        var tag = Rect(root, "AdTag", new Vector2(0, 1), new Vector2(110, -90), new Vector2(140, 70));
        Pilled(tag, Pill, 35);
        Label(tag, AdTag, 40, FontStyle.Bold, Color.White);

        var closeRt = Rect(root, "AdClose", new Vector2(1, 1), new Vector2(-250, -90), new Vector2(440, 90));
        var closeImg = Pilled(closeRt, Pill, 45);
        closeButton = closeRt.SceneObject.AddComponent<Button>();
        closeButton.targetGraphic = closeImg;
        // Wrapped in a lambda because Close returns a bool, while the listener takes a method
        // without a result.
        closeButton.onClick.AddListener(() => Close());
        closeLabel = Label(closeRt, "", 40, FontStyle.Bold, Color.White);

        var card = Rect(root, "AdCard", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 1180));
        var cardImg = card.SceneObject.AddComponent<Image>();
        cardImg.color = CardTop;
        cardImg.cornerRadius = 70;
        cardImg.raycastTarget = true;
        var cardButton = card.SceneObject.AddComponent<Button>();
        cardButton.targetGraphic = cardImg;
        // The whole card is a button, so the usual tint on press is turned off for it.
        cardButton.transition = Selectable.Transition.None;
        cardButton.onClick.AddListener(Click);

        // A board of the four camps joined by lines: the game's own art, drawn here in flat shapes.
        var board = Rect(card, "Board", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 600));
        var boardImg = board.SceneObject.AddComponent<Image>();
        boardImg.color = new Color(1f, 1f, 1f, 0.12f);
        boardImg.cornerRadius = 300;
        boardImg.raycastTarget = false;
        // Corners of a square, joined along its sides.
        var corners = new[] { new Vector2(150, 150), new Vector2(-150, 150), new Vector2(-150, -150), new Vector2(150, -150) };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            // Even links are horizontal and odd ones vertical, following the corner order. Link 0
            // joins (150, 150) and (-150, 150), so it is 300 wide and centred at (0, 150); link 3
            // wraps round to corner 0 and stands at (150, 0). Reordering the corners would break
            // this.
            var size = i % 2 == 0 ? new Vector2(300, 18) : new Vector2(18, 300);
            var link = Rect(board, "Link" + i, new Vector2(0.5f, 0.5f), (a + c) * 0.5f, size);
            var li = link.SceneObject.AddComponent<Image>();
            li.color = Camps[i].WithAlpha(0.7f);
            li.raycastTarget = false;
        }
        for (int i = 0; i < 4; i++)
        {
            var b = Rect(board, "Camp" + i, new Vector2(0.5f, 0.5f), corners[i], new Vector2(130, 130));
            var bi = b.SceneObject.AddComponent<Image>();
            bi.color = Camps[i];
            // Half of the 130 side makes even camps circles; odd ones are squares with rounded
            // corners.
            bi.cornerRadius = i % 2 == 0 ? 65 : 18;
            bi.raycastTarget = false;
        }
        var hub = Rect(board, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var hi = hub.SceneObject.AddComponent<Image>();
        hi.color = new Color(0.9f, 0.92f, 0.96f);
        hi.cornerRadius = 55;
        hi.raycastTarget = false;

        var title = Rect(card, "Headline", new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(860, 150));
        Label(title, Headline, 120, FontStyle.Bold, Color.White).SceneObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.35f);
        var pitch = Rect(card, "Pitch", new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(820, 120));
        var pt = Label(pitch, Pitch, 44, FontStyle.Normal, new Color(0.9f, 0.94f, 1f));
        pt.wrap = true;

        var act = Rect(card, "AdAction", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 130));
        var actImg = Pilled(act, Action_, 65);
        actImg.raycastTarget = true;
        actionButton = act.SceneObject.AddComponent<Button>();
        actionButton.targetGraphic = actImg;
        actionButton.onClick.AddListener(Click);
        Label(act, CallToAction, 60, FontStyle.Bold, new Color(0.16f, 0.12f, 0.05f));

        // For an interstitial progress and countdownLabel stay null, which Refresh allows for.
        if (kind == AdKind.Rewarded)
        {
            var bar = Rect(root, "AdProgress", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(900, 28));
            var barBack = Pilled(bar, Pill, 14);
            barBack.raycastTarget = false;
            var fill = Rect(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            fill.StretchToParent();
            progress = fill.SceneObject.AddComponent<Image>();
            progress.color = Action_;
            progress.cornerRadius = 14;
            progress.type = Image.Type.Filled;
            progress.fillMethod = FillMethod.Horizontal;
            progress.raycastTarget = false;
            var cd = Rect(root, "AdCountdown", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(900, 80));
            countdownLabel = Label(cd, "", 48, FontStyle.Bold, Color.White);
        }
    }

    /// <summary>
    /// The pivot is the centre, so offset runs from the anchor point to the middle of the node. The
    /// close button, 440 wide at -250 from the right edge, ends 30 short of it.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A radius of half the height gives fully round ends, as with 45 for the 90 high close button.
    /// </summary>
    static Image Pilled(RectTransform rt, Color c, float radius)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>
    /// The text fills its parent and is centred on one line; a caller that needs more lines, such
    /// as the pitch, turns wrap on afterwards.
    /// </summary>
    static Text Label(RectTransform parent, string text, int size, FontStyle style, Color color)
    {
        var t = SceneObject.CreateUI("Label", parent).AddComponent<Text>();
        t.rectTransform.StretchToParent();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = TextAlign.MiddleCenter;
        t.wrap = false;
        return t;
    }
}
