using System.Globalization;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>One entry of the shop list: the item's picture, name with the owned count, description, and its two packs.</summary>
public class ZelShopItemUI : UITabItem
{
    public SceneObject? bg2;
    public Image? itemIcon;
    public Text? tfName, tfItemInfo, tfPrice2, tfPrice5;
    public Button? btnBuy2, btnBuy5;

    public const int SmallPack = 2, LargePack = 5;

    /// <summary>From the last purchase of each pack: a double click on it is one purchase, not two.</summary>
    [CloneIgnore] ZelTapGuard againSmall, againLarge;

    public ShopItemData? data => param as ShopItemData;

    public override void OnUpdate()
    {
        var d = data;
        if (d == null) return;
        bg2?.SetActive(true);
        if (itemIcon != null) itemIcon.sprite = ZelShellArt.Icon(d.icon);
        var inv = CultureInfo.InvariantCulture;
        if (tfPrice2 != null) tfPrice2.text = d.price.ToString(inv);
        if (tfPrice5 != null) tfPrice5.text = d.price2.ToString(inv);
        if (tfName != null) tfName.text = d.name + " " + d.num.ToString(inv);
        if (tfItemInfo != null) tfItemInfo.text = d.desc;
        int gold = DBStyle.Inst.Gold;
        ZelScreenKit.SetGrey(btnBuy2, d.price > 0 && gold >= d.price);
        ZelScreenKit.SetGrey(btnBuy5, d.price2 > 0 && gold >= d.price2);
    }

    public override void OnClick(Button button)
    {
        var d = data;
        if (d == null) return;
        if (button == btnBuy2 && againSmall.Over && Buy(d, d.price, SmallPack)) againSmall.Arm();
        else if (button == btnBuy5 && againLarge.Over && Buy(d, d.price2, LargePack)) againLarge.Arm();
    }

    /// <summary>Buys count of the entry for cost gold; false (and nothing changes) when it is free or not affordable.</summary>
    public bool Buy(ShopItemData d, int cost, int count)
    {
        var db = DBStyle.Inst;
        if (cost <= 0 || db.Gold < cost) return false;
        db.AddGold(-cost, "buy_item", true);
        d.num += count;
        db.NotifyChange();
        db.SaveShop();
        if (mList != null) mList.Refresh();
        else OnUpdate();
        ZelShellServices.Current.GetItem("BuyItem", d.id, count);
        return true;
    }
}
