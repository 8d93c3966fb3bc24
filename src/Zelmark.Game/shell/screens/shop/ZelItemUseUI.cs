using System.Globalization;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelScreenKit;

namespace Zelmark.Game.Shell;

/// <summary>One item button of the match HUD: the item's badge, the owned count, and a ring while it is armed.</summary>
public class ZelItemUseUI : IUIBase
{
    public Button? btn;
    public Text? tfInfo;
    public Image? icon;
    /// <summary>Shown while the match holds this item chosen for a target.</summary>
    public Image? armed;
    /// <summary>The catalogue ids of the match's item bar, left to right.</summary>
    public static readonly int[] BarIds = { 1, 2, 3 };
    /// <summary>Catalogue id of the item.</summary>
    public int id;
    [CloneIgnore] public ShopItemData? data;
    /// <summary>From the last freeze this button started: a second tap at once would start it again and spend another.</summary>
    [CloneIgnore] ZelTapGuard freezeAgain;

    public override void OnAwake()
    {
        base.OnAwake();
        if (btn != null) UIExtends.SetClick(btn, Click);
    }

    /// <summary>Redraw from the catalogue: hidden without an entry, grey without any owned.</summary>
    public void Init()
    {
        var shop = DBStyle.Inst.shopData;
        data = shop?.Get(id);
        if (data == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (icon != null) icon.sprite = ZelShellArt.Icon(data.icon + "_a");
        if (tfInfo != null) tfInfo.text = data.num.ToString(CultureInfo.InvariantCulture);
        SetGrey(btn, data.num > 0);
        ShowArmed();
    }

    public void Click()
    {
        var main = ZelMain.Inst;
        // Before the buildings start, a freeze would be undone by their start and spent for nothing.
        if (data == null || data.num <= 0 || main == null || !main.isPlaying || !main.MatchStarted || main.isPause) return;
        // Play stands over the bar: the second click of a double click on it is no use of an item.
        if (ZelUIRoot.Inst is { MatchTakesTaps: false }) return;
        // A freeze acts at the first tap; the second of a double tap would spend an item for the same ten seconds.
        bool freeze = ZelBuild.ParseBuff(data) == eItemBuff.frozen;
        if (freeze && !freezeAgain.Over) return;
        main.OnClickItem(data);
        if (freeze) freezeAgain.Arm();
        ShowArmed();
    }

    public bool isArmed => data != null && ZelMain.Inst?.curItem == data;

    void ShowArmed()
    {
        if (armed != null && armed.SceneObject.ActiveSelf != isArmed) armed.SceneObject.SetActive(isArmed);
    }

    protected override void Update()
    {
        ShowArmed();
        if (armed != null && armed.SceneObject.ActiveSelf)
        {
            // A slow pulse so the chosen item reads as waiting for a target.
            float k = 0.75f + 0.25f * MathF.Sin(Time.RealtimeSinceStartup * 6f);
            armed.color = new Color(1f, 0.9f, 0.3f, k);
        }
    }

    /// <summary>A round item button standing at pos above the bottom centre of its parent.</summary>
    public static ZelItemUseUI Build(Transform parent, int id, System.Numerics.Vector2 pos, float size = 170)
    {
        var ui = Build(parent, id, pos.X, pos.Y, size);
        var rt = (RectTransform)ui.Transform;
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        rt.AnchoredPosition = pos;
        return ui;
    }

    /// <summary>A round item button, size across, centred at (x, y) from the parent's centre.</summary>
    public static ZelItemUseUI Build(Transform parent, int id, float x, float y, float size)
    {
        var go = Node(parent, "item" + id.ToString(CultureInfo.InvariantCulture), x, y, size, size);
        var ring = Node(go.Transform, "armed", 0, 0, size + 64, size + 64).AddComponent<Image>();
        ring.sprite = ZelShellArt.Ring;
        ring.raycastTarget = false;
        var hit = Box(go, new Color(0, 0, 0, 0));
        var b = go.AddComponent<Button>();
        b.targetGraphic = hit;
        Pic(go.Transform, "icon", null, 0, 0, size, size);
        var bubble = Node(go.Transform, "count", size * 0.36f, size * 0.36f, 70, 70);
        Edge(Box(bubble, ZelShellArt.Ink, 35, false), Color.White, 4);
        Label(bubble.Transform, "tfInfo", "", 0, 0, 70, 70, 38, Color.White, TextAlign.MiddleCenter, true);
        var ui = go.AddComponent<ZelItemUseUI>();
        ui.id = id;
        ui.btn = b;
        UIExtends.SetClick(b, ui.Click);
        ring.SceneObject.SetActive(false);
        return ui;
    }
}
