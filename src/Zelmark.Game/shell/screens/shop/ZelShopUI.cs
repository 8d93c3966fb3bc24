/*
 * Builds the shop panel in code and runs it while it is open. Build makes the whole tree once and
 * leaves it inactive; OnShow then fills dataList from the catalogue, hands it to the loop list and
 * starts watching the gold. Each row is a ZelShopItemUI, which does its own buying, so this class
 * only supplies the data and redraws the gold total. OnClose refreshes the match HUD and saves the
 * shop.
 */
using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelScreenKit;

namespace Zelmark.Game.Shell;

/// <summary>The shop: the catalogue's items in a loop list, bought with gold in packs of 2 or 5.</summary>
public class ZelShopUI : IUIObject
{
    public LoopList? shopLoop;
    public Text? tfGold;
    [CloneIgnore] public List<ShopItemData> dataList = new();
    /// <summary>
    /// Kept in a field so that each showing registers the same delegate instance instead of a new
    /// one.
    /// </summary>
    [CloneIgnore] AcHandler? goldHandler;

    public override void OnShow()
    {
        var db = DBStyle.Inst;
        // The list outlives a showing, so it is emptied before the refill. Without a catalogue it
        // stays empty and the shop shows no rows.
        dataList.Clear();
        db.shopData?.GetListByType(dataList, eItemType.Item);
        // The size callback answers an index outside the list with zero instead of throwing.
        shopLoop?.Init(dataList, Render, null, i => i >= 0 && i < dataList.Count ? dataList[i].uiSize : Vector2.Zero, 0);
        goldHandler ??= UpdateGold;
        AddObserver(db.obs, goldHandler, true);
    }

    void Render(MList list, IUIItem item, object? p) => item.OnUpdate();

    void UpdateGold()
    {
        if (tfGold != null) tfGold.text = DBStyle.Inst.Gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The HUD call is skipped when there is no match controller, but the shop is saved either way.
    /// </summary>
    public override void OnClose()
    {
        ZelMain.Inst?.ui?.UpdateUI();
        DBStyle.Inst.SaveShop();
    }

    public const float CardW = 1040, CardH = 1640;

    public static ZelShopUI Build(Transform parent)
    {
        var root = Dimmer(parent, "ZelShopUI", 0.65f);
        // A little below the middle, clear of the level map's gold box above it.
        var card = Card(root.Transform, "panel", 0, -14, CardW, CardH, ZelShellArt.PanelEdge).Transform;
        Header(card, CardW, CardH, "Shop", ZelShellArt.PanelTop);
        var goldBox = Node(card, "goldBox", 0, CardH / 2 - 262, 380, 90);
        Box(goldBox, ZelShellArt.Ink, 45, false);
        Pic(goldBox.Transform, "coin", ZelShellArt.Coin, -130, 0, 76, 76);
        Label(goldBox.Transform, "tfGold", "", 30, 0, 260, 80, 50, ZelShellArt.GoldColor, TextAlign.MiddleCenter, true);
        var close = CloseButton(card, CardW / 2 - 90, CardH / 2 - 90);

        // The list: a masked view with one column of 988 x 420 cells.
        const float viewH = 1300;
        // Measured from the card's centre: -820 + 650 + 34 = -136, so the view runs from -786, 34
        // above the card's lower edge, up to 514, just under the gold box.
        var view = Node(card, "shopLoop", 0, -CardH / 2 + viewH / 2 + 34, 1000, viewH);
        Box(view, new Color(0, 0, 0, 0.18f), 30);
        view.AddComponent<RectMask2D>();
        var content = SceneObject.CreateUI("content", view.Transform);
        var crt = (RectTransform)content.Transform;
        // Anchored and pivoted at the top left, so extra height grows downwards from the first
        // row.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0, 1);
        crt.SizeDelta = new Vector2(1000, viewH);
        var g = content.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(988, 420);
        g.spacing = new Vector2(0, 12);
        g.padding.left = 6;
        g.padding.top = 6;
        g.padding.bottom = 6;
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 1;
        content.AddComponent<MList>();
        BuildCell(content.Transform);
        var sr = view.AddComponent<ScrollRect>();
        sr.content = crt;
        sr.viewport = (RectTransform)view.Transform;
        sr.vertical = true;
        sr.horizontal = false;
        var loop = view.AddComponent<LoopList>();
        loop.SerializeFieldInfo();

        var ui = root.AddComponent<ZelShopUI>();
        ui.eType = eUIType.Panel;
        ui.Close_btn = close;
        ui.shopLoop = loop;
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Makes the one row under the content. Its node names match the field names of ZelShopItemUI,
    /// and only bg2 is assigned by hand.
    /// </summary>
    static void BuildCell(Transform content)
    {
        var cell = SceneObject.CreateUI("cell", content);
        var bg = Fill(cell.Transform, "bg2");
        Edge(Box(bg, Color.FromHex("#26406b"), 40, false), new Color(1, 1, 1, 0.18f), 3);
        var t = bg.Transform;
        var tile = Node(t, "tile", -330, 20, 270, 270);
        Box(tile, new Color(0, 0, 0, 0.22f), 40, false);
        Pic(tile.Transform, "itemIcon", null, 0, 0, 240, 240);
        Label(t, "tfName", "", 150, 140, 620, 80, 60, Color.White, TextAlign.MiddleLeft, true, true);
        var info = Label(t, "tfItemInfo", "", 150, 40, 620, 130, 34, ZelShellArt.TextMuted, TextAlign.UpperLeft);
        info.wrap = true;
        // The x2 and x5 texts are plain literals; the counts really bought are SmallPack and
        // LargePack in ZelShopItemUI, so change both together.
        Pack(t, "btnBuy2", "tfPrice2", "x2", 0, -120);
        Pack(t, "btnBuy5", "tfPrice5", "x5", 310, -120);
        var c = cell.AddComponent<ZelShopItemUI>();
        c.bg2 = bg;
    }

    /// <summary>
    /// Buttons are 290 wide and stand 310 apart, which leaves a gap of 20 between the two packs.
    /// </summary>
    static void Pack(Transform t, string btn, string price, string count, float x, float y)
    {
        var b = PushButton(t, btn, "", x, y, 290, 120, ZelShellArt.Green);
        Label(b.Transform, "count", count, -90, 0, 90, 110, 52, Color.White, TextAlign.MiddleCenter, true, true);
        Pic(b.Transform, "coin", ZelShellArt.Coin, -10, 0, 62, 62);
        Label(b.Transform, price, "", 80, 0, 130, 110, 46, Color.White, TextAlign.MiddleCenter, true, true);
    }
}
