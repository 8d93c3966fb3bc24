using System.Numerics;
using brio;
using Zelmark.Engine;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>The shop until the full one lands: a panel that says what it will sell, with a close button.</summary>
public class ZelShopUI : IUIObject
{
    public static ZelShopUI Build(Transform parent)
    {
        var go = Fill(parent, "shopUI");
        go.SetActive(false);
        var size = new Vector2(900, 800);
        var card = DialogCard(go, "Shop", size, out _);
        var t = Label(card, "tfInfo", "Plunder, Increase and Frozen\nfor gold: coming soon.", Centre, new Vector2(0, 0), new Vector2(800, 300), 48, ZelArt.Muted);
        t.wrap = true;
        CloseButton(card, size);
        return go.AddComponent<ZelShopUI>();
    }
}
