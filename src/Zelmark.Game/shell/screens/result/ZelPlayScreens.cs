using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelScreenKit;

namespace Zelmark.Game.Shell;

/// <summary>
/// The shell screens of the play tool: the item bar and the gold box over the match, the result screen,
/// the shop (the gold box or the S key) and the item offer panel, with coins flying to the gold box.
/// </summary>
public class ZelPlayScreens : Behaviour
{
    public ZelResult? result;
    public ZelShopUI? shopUI;
    public ZelBuyItemPanel? buyItemPanel;
    public List<ZelItemUseUI> items = new();
    public SceneObject? itemBox;
    public Text? tfGold;
    public Button? goldBox;
    public RectTransform? flyRoot;

    /// <summary>The catalogue ids of the item bar, left to right.</summary>
    public static readonly int[] ItemIds = { 1, 2, 3 };

    [CloneIgnore] bool shopPaused;
    [CloneIgnore] AcHandler? goldHandler;
    [CloneIgnore] readonly List<(RectTransform Coin, Vector2 From, Vector2 Off, float T, float Delay)> coins = new();
    [CloneIgnore] int flyFrom, flyTotal, flyArrived;

    public static ZelPlayScreens Build(Transform canvas)
    {
        if (EventSystem.current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = Fill(canvas, "ShellScreens");
        var s = root.AddComponent<ZelPlayScreens>();
        var t = root.Transform;

        var bar = Fill(t, "itemBox");
        float size = 170, gap = 70;
        for (int i = 0; i < ItemIds.Length; i++)
        {
            var b = ZelItemUseUI.Build(bar.Transform, ItemIds[i], (i - (ItemIds.Length - 1) / 2f) * (size + gap), -850, size);
            s.items.Add(b);
        }
        s.itemBox = bar;
        // The gold box stands over the result (coins fly to it) but under the shop and the offer.
        s.result = ZelResultView.Build(t);

        var gold = PushButton(t, "goldBox", "", 360, 680, 300, 96, ZelShellArt.Ink);
        Pic(gold.Transform, "coin", ZelShellArt.Coin, -105, 0, 76, 76);
        s.tfGold = Label(gold.Transform, "tfGold", "0", 30, 0, 200, 90, 48, ZelShellArt.GoldColor, TextAlign.MiddleCenter, true);
        Label(gold.Transform, "plus", "+", 125, 0, 40, 90, 48, Color.White, TextAlign.MiddleCenter, true);
        s.goldBox = gold;
        UIExtends.SetClick(gold, s.OpenShop);
        s.flyRoot = (RectTransform)Node(t, "flyRoot", 0, 200, 10, 10).Transform;

        s.buyItemPanel = ZelBuyItemPanel.Build(t);
        s.shopUI = ZelShopUI.Build(t);
        return s;
    }

    protected override void Start()
    {
        goldHandler ??= UpdateUI;
        DBStyle.Inst.obs.AddObserver(goldHandler, false);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (goldHandler != null) DBStyle.Inst.obs.RemoveObserver(goldHandler);
    }

    /// <summary>Gold label (unless coins are flying) and the item buttons.</summary>
    public void UpdateUI()
    {
        if (tfGold != null && flyTotal == 0) tfGold.text = DBStyle.Inst.Gold.ToString(CultureInfo.InvariantCulture);
        foreach (var it in items) it.Init();
    }

    public bool ShopOpen => shopUI != null && shopUI.Visible;

    public void OpenShop()
    {
        if (shopUI == null || ShopOpen || (result != null && result.Visible) || (buyItemPanel != null && buyItemPanel.Visible)) return;
        var main = ZelMain.Inst;
        shopPaused = main != null && main.isPlaying && !main.isPause;
        if (shopPaused) main!.Pause();
        shopUI.Show(null);
    }

    public void ShowBuyPanel() => buyItemPanel?.Show(null);

    protected override void Update()
    {
        if (shopPaused && !ShopOpen)
        {
            shopPaused = false;
            ZelMain.Inst?.Resume();
        }
        if (Input.GetKeyDown(Key.S)) OpenShop();
        if (result != null && result.Visible && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.N)))
            result.OnClick(result.DefaultButton!);
        Fly(Time.UnscaledDeltaTime);
    }

    // ------------------------------------------------------------------ coins to the gold box

    /// <summary>Coins for a gain of num: 15 for a middling gain (11 to 100), 20 otherwise.</summary>
    public static int CoinCount(int num) => num >= 11 && num <= 100 ? 15 : 20;

    const float FlightTime = 0.7f, LaunchTime = 0.5f;
    // The coins' scatter is not the match's business: it keeps its own random sequence.
    static readonly Random flyRand = new(7);

    public void PlayGoldEff(int num)
    {
        if (flyRoot == null || goldBox == null) return;
        int gold = DBStyle.Inst.Gold;
        if (flyTotal == 0) flyFrom = gold - num;
        int n = CoinCount(num);
        flyTotal += n;
        var from = flyRoot.AnchoredPosition;
        for (int i = 0; i < n; i++)
        {
            var c = Pic(Transform, "coinFly", ZelShellArt.Coin, from.X, from.Y, 64, 64);
            float a = (float)(flyRand.NextDouble() * MathF.Tau), r = 60f + (float)flyRand.NextDouble() * 160f;
            coins.Add(((RectTransform)c.Transform, from, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0f, LaunchTime * i / n));
        }
        if (tfGold != null) tfGold.text = flyFrom.ToString(CultureInfo.InvariantCulture);
    }

    void Fly(float dt)
    {
        if (coins.Count == 0 || goldBox == null) return;
        var target = ((RectTransform)goldBox.Transform).AnchoredPosition;
        for (int i = coins.Count - 1; i >= 0; i--)
        {
            var c = coins[i];
            if (c.Delay > 0) { coins[i] = c with { Delay = c.Delay - dt }; continue; }
            float t = MathF.Min(1f, c.T + (0.1f + 0.9f * c.T + 0.3f) * dt / FlightTime);
            var burst = Vector2.Lerp(c.From, c.From + c.Off, MathF.Min(5 * t, 1));
            c.Coin.AnchoredPosition = Vector2.Lerp(burst, target, t);
            if (t >= 1)
            {
                SceneObject.Destroy(c.Coin.SceneObject);
                coins.RemoveAt(i);
                flyArrived++;
                // One chime as the first coin lands and one as the last does.
                if (flyArrived == 1 || flyArrived == flyTotal) ZelShellServices.Current.PlaySound(GameSounds.Coin);
                int gold = DBStyle.Inst.Gold;
                if (tfGold != null)
                    tfGold.text = (flyArrived >= flyTotal ? gold : flyFrom + (gold - flyFrom) * flyArrived / flyTotal).ToString(CultureInfo.InvariantCulture);
                if (flyArrived >= flyTotal) flyTotal = flyArrived = 0;
                continue;
            }
            coins[i] = c with { T = t };
        }
    }
}
