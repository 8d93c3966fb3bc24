using System.Numerics;
using brio;
using Zelmark.Engine;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>The item offer until the full panel lands: closing it returns to the HUD.</summary>
public class ZelBuyItemPanel : IUIObject
{
    public override void OnClose() => ZelUIRoot.Inst?.BackHall();

    public static ZelBuyItemPanel Build(Transform parent)
    {
        var go = Fill(parent, "buyItemPanel");
        go.SetActive(false);
        var size = new Vector2(900, 700);
        var card = DialogCard(go, "Items", size, out _);
        var t = Label(card, "tfInfo", "This level lets you use items.", Centre, Vector2.Zero, new Vector2(800, 200), 46, ZelArt.Muted);
        t.wrap = true;
        CloseButton(card, size);
        return go.AddComponent<ZelBuyItemPanel>();
    }
}
