using System.Numerics;
using System.Text.Json.Serialization;

namespace Zelmark.Game.Shell;

/// <summary>Kind of a catalogue entry; every entry the item screens list is an <see cref="Item"/>.</summary>
public enum eItemType
{
    Item = 2,
}

/// <summary>What an item does in a match.</summary>
public enum eItemBuff
{
    none = 0,
    plunder = 1,
    increase = 2,
    frozen = 3,
}

/// <summary>One shop catalogue entry; <see cref="num"/> is the live owned count.</summary>
public sealed class ShopItemData
{
    public int id;
    public string name = "";
    public int type;
    /// <summary>Gold price of a pack of 2.</summary>
    public int price;
    /// <summary>Gold price of a pack of 5.</summary>
    public int price2;
    public string icon = "";
    public string desc = "";
    public string buff = "";
    public int num;

    eItemBuff cachedBuff;

    [JsonIgnore] public eItemType eType => (eItemType)type;

    /// <summary><see cref="buff"/> as an effect, spelled exactly as its name; anything else is none.</summary>
    [JsonIgnore]
    public eItemBuff eBuff
    {
        get
        {
            if (cachedBuff != eItemBuff.none) return cachedBuff;
            foreach (var b in Enum.GetValues<eItemBuff>())
                if (string.Equals(buff, b.ToString(), StringComparison.Ordinal)) { cachedBuff = b; break; }
            return cachedBuff;
        }
    }

    [JsonIgnore] public bool isHave => num > 0;

    /// <summary>Size of the entry's cell in the shop list.</summary>
    [JsonIgnore] public Vector2 uiSize => eType == eItemType.Item ? new Vector2(988, 420) : Vector2.Zero;

    /// <summary>Uses one item in a match: the count drops, listeners are told and the record is written.</summary>
    public void Use()
    {
        num -= 1;
        var db = DBStyle.Inst;
        db.NotifyChange();
        db.SaveShop();
        Services.SDKEventManager.LevelData.UseItem(id);
    }
}
