/*
 * Puts up a small screen for trying the ads by hand or from a script. Build makes the camera,
 * canvas, labels and buttons and returns the tool; Start then starts the SDK and connects the
 * buttons. Requests go through SDKManager and not to the ad network directly, so the game's own
 * path is what gets exercised. Update polls the SDK for readiness, rewrites the status text and
 * carries out a pending showAtOnce request.
 */
using System.Globalization;
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// A designer's look at the local ad network (`zelmark ads`): the services started as the game starts them,
/// buttons that ask the facade for an interstitial or a rewarded video, the network's state and the outcome
/// of the last ad. Escape leaves.
/// </summary>
public sealed class LocalAdTool : Behaviour
{
    public const string InterstitialLabel = "Show an interstitial";
    public const string RewardedLabel = "Watch a video for a reward";

    /// <summary>
    /// Filled in by Build; the other methods check for null, so the component also runs without its
    /// widgets.
    /// </summary>
    public Text? status, outcome;
    public Button? interstitialButton, rewardedButton;
    /// <summary>Ask for this kind of ad as soon as one is loaded (once), for screenshots and scripts.</summary>
    public AdKind? showAtOnce;
    /// <summary>
    /// Tallies since the tool started: the first two come from the reward callback, the last from
    /// the controller's close event.
    /// </summary>
    public int rewards, noRewards, interstitials;

    static readonly Color Background = new(0.1f, 0.13f, 0.2f);
    static readonly Color Card = new(0.17f, 0.21f, 0.3f);
    static readonly Color Blue = new(0.22f, 0.52f, 0.96f);
    static readonly Color Gold = new(0.98f, 0.74f, 0.2f);

    public static LocalAdTool Build(AdKind? showAtOnce)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.BackgroundColor = Background;
        var canvasGo = SceneObject.CreateUI("AdToolCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var tool = canvasGo.AddComponent<LocalAdTool>();
        tool.showAtOnce = showAtOnce;
        var t = canvas.Transform;
        Label(t, "Local ad network", new Vector2(0, 700), new Vector2(1000, 140), 84, FontStyle.Bold, Color.White);
        Label(t, "Ads as the game shows them; nothing leaves this computer", new Vector2(0, 590), new Vector2(1000, 70), 38, FontStyle.Normal, new Color(0.8f, 0.85f, 0.95f));
        var card = Rect(t, "Status", new Vector2(0, 330), new Vector2(940, 300));
        var ci = card.SceneObject.AddComponent<Image>();
        ci.color = Card;
        ci.cornerRadius = 40;
        ci.raycastTarget = false;
        tool.status = Label(card, "", Vector2.Zero, new Vector2(880, 280), 40, FontStyle.Normal, Color.White);
        // Label turns wrapping off, so it is turned on again here for the status text, which has
        // several lines.
        tool.status.wrap = true;
        tool.interstitialButton = PushButton(t, InterstitialLabel, new Vector2(0, 0), Blue, Color.White);
        // The button centres are 200 apart and each button is 150 high, which leaves a gap of 50.
        tool.rewardedButton = PushButton(t, RewardedLabel, new Vector2(0, -200), Gold, new Color(0.16f, 0.12f, 0.05f));
        tool.outcome = Label(t, "", new Vector2(0, -420), new Vector2(1000, 90), 46, FontStyle.Bold, Gold);
        Label(t, "Esc leaves", new Vector2(0, -820), new Vector2(1000, 60), 34, FontStyle.Normal, new Color(1, 1, 1, 0.5f));
        return tool;
    }

    protected override void Start()
    {
        var sdk = SDKManager.Create();
        sdk.InitSdk();
        interstitialButton?.onClick.AddListener(AskInterstitial);
        rewardedButton?.onClick.AddListener(AskRewarded);
        // Subscribed after InitSdk; if there is no controller by then, the count of closed
        // interstitials stays at 0.
        if (sdk.appLovinController != null) sdk.appLovinController.OnInterstitialCloseEvent += () => interstitials++;
    }

    /// <summary>
    /// Only a refused request changes the outcome text; a successful one leaves the previous
    /// message standing.
    /// </summary>
    void AskInterstitial()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        if (!sdk.ShowInterstitial("AdTool") && outcome != null) outcome.text = "No interstitial loaded yet";
    }

    /// <summary>
    /// The outcome is known only when the callback runs, so the counters and the text change there
    /// and not at the click.
    /// </summary>
    void AskRewarded() => SDKManager.Instance?.ShowRewardVideo(got =>
    {
        if (got) rewards++; else noRewards++;
        if (outcome != null) outcome.text = got ? "Reward earned" : "No reward";
    }, "AdTool");

    protected override void Update()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        if (showAtOnce is AdKind k && AdOverlay.Current == null)
        {
            // The request is cleared before asking, so it is made only once even if the ad then
            // fails to show. Until the wanted kind is loaded and no overlay is open, it stays
            // pending and is checked again on each Update.
            if (k == AdKind.Interstitial && sdk.InterstitialAdLoad) { showAtOnce = null; AskInterstitial(); }
            else if (k == AdKind.Rewarded && sdk.RewardVideoLoad) { showAtOnce = null; AskRewarded(); }
        }
        // While an ad is open, Escape does not quit the tool.
        if (Input.GetKeyDown(Key.Escape) && AdOverlay.Current == null) Application.Quit();
        if (status == null) return;
        var c = sdk.appLovinController;
        var inv = CultureInfo.InvariantCulture;
        // The brackets limit the choice to the first part, so the tallies follow in both cases.
        // Before initialisation the text is "Starting the ad network…" and then "Closed
        // interstitials: 0   rewards: 0   none: 0" on the next line.
        status.text = (c == null || !c.isInitialize ? "Starting the ad network…" :
                "Interstitial: " + (sdk.InterstitialAdLoad ? "ready" : "loading") + "\nRewarded video: " + (sdk.RewardVideoLoad ? "ready" : "loading")) +
            "\nClosed interstitials: " + interstitials.ToString(inv) + "   rewards: " + rewards.ToString(inv) + "   none: " + noRewards.ToString(inv);
    }

    /// <summary>
    /// Anchors and pivot all sit at the middle, so the offset runs from the parent's centre to this
    /// rectangle's centre and the size does not depend on the parent. The status card, at 330 with
    /// a height of 300, spans 180 to 480.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Makes centred text on a single line; a caller that needs several lines sets wrap afterwards.
    /// </summary>
    static Text Label(Transform parent, string text, Vector2 offset, Vector2 size, int fontSize, FontStyle style, Color color)
    {
        var t = Rect(parent, "Label", offset, size).SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.fontStyle = style;
        t.color = color;
        t.alignment = TextAlign.MiddleCenter;
        t.wrap = false;
        return t;
    }

    static Button PushButton(Transform parent, string text, Vector2 offset, Color back, Color ink)
    {
        var rt = Rect(parent, text, offset, new Vector2(820, 150));
        var img = rt.SceneObject.AddComponent<Image>();
        img.color = back;
        // Half of the height of 150, which makes the ends of the button fully round.
        img.cornerRadius = 75;
        var b = rt.SceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        Label(rt, text, Vector2.Zero, new Vector2(800, 140), 52, FontStyle.Bold, ink);
        return b;
    }
}
