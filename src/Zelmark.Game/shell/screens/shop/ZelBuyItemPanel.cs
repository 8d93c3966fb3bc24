using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelScreenKit;

namespace Zelmark.Game.Shell;

/// <summary>
/// The item offer over a level that introduces items: the match waits while a needle sweeps over three
/// items, and stopping it gives one of the item under it for free.
/// </summary>
public class ZelBuyItemPanel : IUIObject
{
    public ZelADSlider? CSlider;
    public Button? item1, item2, item3, btnGetGold, btnOK;
    public Text? tfItemInfo, tfGold, tfTitle;
    public Image? icon;
    /// <summary>The item taken in this opening; null until the needle is stopped.</summary>
    [CloneIgnore] public ShopItemData? taken;
    [CloneIgnore] bool isTaken;
    /// <summary>The segments' backdrops: the one under the needle glows green.</summary>
    public Image?[] segments = Array.Empty<Image?>();

    static readonly Color SegmentOn = new(0.25f, 0.75f, 0.4f, 0.55f), SegmentOff = new(1, 1, 1, 0.08f);

    protected override void Update()
    {
        var s = CSlider;
        if (s == null) return;
        for (int i = 0; i < segments.Length; i++)
            if (segments[i] is { } img) img.color = i == s.curIndex ? SegmentOn : SegmentOff;
    }

    public const string IntroText = "Stop the needle to win an item";

    /// <summary>The pack and level whose offer this is; a game closed before the needle stops offers it again.</summary>
    [CloneIgnore] ZelMapDataStyle? offerPack;
    [CloneIgnore] int offerLevel;

    public override void OnShow()
    {
        ZelMain.Inst?.Pause();
        isTaken = false;
        taken = null;
        offerPack = DBStyle.Inst.curMapDataStyle;
        offerLevel = offerPack?.curIndex ?? 0;
        Application.Quitting -= OfferAgainNextTime;
        Application.Quitting += OfferAgainNextTime;
        CSlider?.Play();
        ShowButtons(false);
        if (tfTitle != null) tfTitle.text = IntroText;
        var values = CSlider?.values ?? Array.Empty<int>();
        if (values.Length > 0) ShowItemInfo(values[0]);
        var shop = DBStyle.Inst.shopData;
        var sps = CSlider?.sps ?? Array.Empty<Image?>();
        for (int i = 0; i < sps.Length && i < values.Length; i++)
        {
            if (sps[i] == null) continue;
            var e = shop?.Get(values[i]);
            sps[i]!.sprite = e == null ? null : ZelShellArt.Icon(e.icon);
            // An id the catalogue does not list shows as an empty grey slot (and gives nothing).
            sps[i]!.material = e == null ? Graphic.GreyMaterial : null;
        }
    }

    void ShowButtons(bool afterTake)
    {
        btnGetGold?.SceneObject.SetActive(!afterTake);
        Close_btn?.SceneObject.SetActive(!afterTake);
        btnOK?.SceneObject.SetActive(afterTake);
    }

    /// <summary>Shows the description and picture of the catalogue entry id, and the balance.</summary>
    public void ShowItemInfo(int id)
    {
        var e = DBStyle.Inst.shopData?.Get(id);
        if (tfItemInfo != null) tfItemInfo.text = e?.desc ?? "";
        if (icon != null)
        {
            icon.sprite = e == null ? null : ZelShellArt.Icon(e.icon);
            icon.SceneObject.SetActive(e != null);
        }
        if (tfGold != null) tfGold.text = DBStyle.Inst.Gold.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnClick(Button button)
    {
        var values = CSlider?.values ?? Array.Empty<int>();
        if (button == btnGetGold) Take();
        else if (button == btnOK) Close();
        else if (button == item1 && values.Length > 0) ShowItemInfo(values[0]);
        else if (button == item2 && values.Length > 1) ShowItemInfo(values[1]);
        else if (button == item3 && values.Length > 2) ShowItemInfo(values[2]);
    }

    /// <summary>Stops the needle and gives one of the item under it.</summary>
    public void Take()
    {
        if (isTaken || CSlider == null) return;
        isTaken = true;
        CSlider.Stop();
        int id = CSlider.curV;
        var db = DBStyle.Inst;
        var e = db.shopData?.Get(id);
        if (e != null) e.num += 1;
        else Log.Warning("offer needle stopped on item " + id.ToString(CultureInfo.InvariantCulture) + ", which the catalogue does not list; nothing given");
        taken = e;
        db.NotifyChange();
        db.SaveShop();
        ShowItemInfo(id);
        if (tfTitle != null) tfTitle.text = e != null ? "You won: " + e.name + "!" : "No item this time";
        ShowButtons(true);
    }

    /// <summary>A quit with the needle still running is no refusal: the level's first play offers the item again.</summary>
    void OfferAgainNextTime()
    {
        if (!Visible || isTaken || offerPack == null) return;
        int keep = offerPack.curIndex;
        offerPack.curIndex = offerLevel;
        offerPack.isPassLevel = false;
        offerPack.curIndex = keep;
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OfferAgainNextTime;
        base.OnDestroy();
    }

    public override void OnClose()
    {
        Application.Quitting -= OfferAgainNextTime;
        CSlider?.Stop();
        var main = ZelMain.Inst;
        main?.ui?.BackHall();
        main?.Resume();
    }

    public const float CardW = 960, CardH = 1380;

    public static ZelBuyItemPanel Build(Transform parent)
    {
        var root = Dimmer(parent, "ZelBuyItemPanel", 0.6f);
        var card = Card(root.Transform, "panel", 0, 20, CardW, CardH, ZelShellArt.PanelEdge).Transform;
        Header(card, CardW, CardH, "Free item", ZelShellArt.PanelTop);
        var close = CloseButton(card, CardW / 2 - 90, CardH / 2 - 90);
        // Midway between the header band and the track.
        Label(card, "tfTitle", "", 0, 440, 880, 80, 50, Color.White, TextAlign.MiddleCenter, true, true);

        // The track: three weighted segments, each an item picture on a tile the player can tap for its text.
        var weights = ZelADSlider.DefaultWeights;
        const float trackW = 840, trackH = 250, trackY = 250;
        var track = Node(card, "track", 0, trackY, trackW + 20, trackH + 20);
        Edge(Box(track, ZelShellArt.Ink, 36, false), new Color(1, 1, 1, 0.2f), 3);
        float total = 0;
        foreach (var w in weights) total += w;
        float x = -trackW / 2;
        var sps = new Image?[weights.Length];
        var buttons = new Button[weights.Length];
        var segs = new Image?[weights.Length];
        for (int i = 0; i < weights.Length; i++)
        {
            float w = trackW * weights[i] / total;
            // Named apart from the item bar's item1-3 under the panel: scripts tap by name.
            var seg = Node(track.Transform, "offerItem" + (i + 1).ToString(CultureInfo.InvariantCulture), x + w / 2, 0, w - 12, trackH);
            var segImg = Box(seg, new Color(1, 1, 1, 0.08f), 28);
            var b = seg.AddComponent<Button>();
            b.targetGraphic = segImg;
            sps[i] = Pic(seg.Transform, "sp", null, 0, 0, MathF.Min(w - 40, 210), 210);
            buttons[i] = b;
            segs[i] = segImg;
            x += w;
        }
        // The needle rides on a slider over the track; the player does not drag it.
        var area = Node(card, "needleArea", 0, trackY + 12, trackW, trackH + 150);
        var needle = Node(area.Transform, "needle", 0, 0, 100, 0);
        var nimg = needle.AddComponent<Image>();
        nimg.sprite = ZelShellArt.Needle;
        nimg.preserveAspect = true;
        nimg.raycastTarget = false;
        var sl = area.AddComponent<Slider>();
        sl.handleRect = (RectTransform)needle.Transform;
        sl.interactable = false;
        sl.transition = Selectable.Transition.None;

        // The shown item: picture and description, and the balance.
        var infoBox = Node(card, "info", 0, -110, 860, 300);
        Box(infoBox, new Color(0, 0, 0, 0.2f), 30, false);
        Pic(infoBox.Transform, "icon", null, -320, 0, 200, 200);
        var info = Label(infoBox.Transform, "tfItemInfo", "", 110, 0, 600, 260, 38, ZelShellArt.TextMain, TextAlign.MiddleLeft);
        info.wrap = true;
        var goldBox = Node(card, "goldBox", 0, -330, 340, 86);
        Box(goldBox, ZelShellArt.Ink, 43, false);
        Pic(goldBox.Transform, "coin", ZelShellArt.Coin, -110, 0, 70, 70);
        Label(goldBox.Transform, "tfGold", "", 30, 0, 220, 80, 46, ZelShellArt.GoldColor, TextAlign.MiddleCenter, true);

        PushButton(card, "btnGetGold", "Stop!", 0, -520, 520, 150, ZelShellArt.Green, 62);
        PushButton(card, "btnOK", "OK", 0, -520, 520, 150, ZelShellArt.Blue, 62);

        var comp = area.AddComponent<ZelADSlider>();
        comp.mSlider = sl;
        comp.sps = sps;
        comp.Enabled = false;
        var ui = root.AddComponent<ZelBuyItemPanel>();
        ui.eType = eUIType.Panel;
        ui.Close_btn = close;
        ui.CSlider = comp;
        ui.segments = segs;
        // The segments are the panel's item buttons: a tap shows that item's description.
        ui.item1 = buttons.Length > 0 ? buttons[0] : null;
        ui.item2 = buttons.Length > 1 ? buttons[1] : null;
        ui.item3 = buttons.Length > 2 ? buttons[2] : null;
        root.SetActive(false);
        return ui;
    }
}
