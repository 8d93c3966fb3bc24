using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>One item button of the match HUD until the full bar lands: the owned count, a tap arms the item.</summary>
public class ZelItemUseUI : IUIBase
{
    public Button? btn;
    public Text? tfInfo;
    public Image? icon;
    public int id;
    public ShopItemData? data;

    public void Init()
    {
        data = null;
        var items = DBStyle.Inst.shopData?.items;
        if (items != null) foreach (var it in items) if (it.id == id) data = it;
        if (tfInfo != null) tfInfo.text = data == null ? "" : data.name + " " + data.num.ToString(CultureInfo.InvariantCulture);
        if (btn != null) btn.interactable = data != null && data.num > 0;
    }

    public override void OnClick(Button button)
    {
        if (button == btn && data != null && data.num > 0) ZelMain.Inst?.OnClickItem(data);
    }

    public static ZelItemUseUI Build(Transform parent, int id, Vector2 pos)
    {
        var holder = Node(parent, "item" + id.ToString(CultureInfo.InvariantCulture), Bottom, pos, new Vector2(300, 120));
        var b = PushButton(holder.Transform, "btn", "", Centre, Vector2.Zero, new Vector2(300, 120), ZelArt.BlueDark);
        Caption(b.Transform, "tfInfo", "", 38, Color.White);
        var ui = holder.AddComponent<ZelItemUseUI>();
        ui.id = id;
        return ui;
    }
}
