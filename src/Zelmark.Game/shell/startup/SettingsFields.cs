/*
 * Maps names in the settings files to fields, one static method per settings class. Each method
 * gets the object being filled, one field name and the reader standing at its value; it either
 * reads that value with the type the field needs or skips it. Nested objects and lists are read by
 * passing another of these methods to the reader as a callback, as DBStyle does with MapData and
 * ZelShopData with ShopItem. A field whose name does not come up keeps the value it already had.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// The fields of each settings file the game reads at start, by their names in the file. A field added to one
/// of these classes is added here too (a test fails for a field that is not read).
/// </summary>
internal static class SettingsFields
{
    /// <summary>
    /// Names are compared exactly, including case: "basespeed" would fall to the default branch and
    /// be skipped. The choice between Int and Float follows the field's type, so a field that
    /// changes type needs its reader call changed too.
    /// </summary>
    public static void DBStyle(DBStyle s, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "baseSpeed": s.baseSpeed = r.Int(); break;
            case "baseReduceSpeed": s.baseReduceSpeed = r.Int(); break;
            case "baseSpeedScale": s.baseSpeedScale = r.Float(); break;
            case "defMainSpeedScale": s.defMainSpeedScale = r.Float(); break;
            case "aidelayScale": s.aidelayScale = r.Float(); break;
            case "playerMoveSpeed": s.playerMoveSpeed = r.Float(); break;
            case "MaxPlayerCountMultiple": s.MaxPlayerCountMultiple = r.Int(); break;
            // The ! here and on the other reads only quiets the compiler; it does not test for
            // null or put a default in its place.
            case "weightArrs": s.weightArrs = r.IntArray()!; break;
            case "GMTimeScale": s.GMTimeScale = r.Float(); break;
            case "DeltaTimeScale": s.DeltaTimeScale = r.Float(); break;
            case "dailyCoinNum": s.dailyCoinNum = r.Int(); break;
            case "winRewardVideoCoinNum": s.winRewardVideoCoinNum = r.Int(); break;
            case "onLineAwards": s.onLineAwards = OnlineAwards(ref r)!; break;
            case "failAddHpPrice": s.failAddHpPrice = r.Int(); break;
            case "winBaseGoldNum": s.winBaseGoldNum = r.Int(); break;
            case "progressGoldNum": s.progressGoldNum = r.Int(); break;
            // The file holds a string, but the field receives what TextAssetRef.Load makes of it.
            case "shopTxt": s.shopTxt = TextAssetRef.Load(r.String()); break;
            // The four map packs share the MapData callback, and each gets a ZelMapDataStyle of
            // its own from the factory. A new map setting is therefore added once, in MapData, and
            // works for all four.
            case "mapdata_normal": s.mapdata_normal = r.Object(() => new ZelMapDataStyle(), MapData)!; break;
            case "mapdata_extra": s.mapdata_extra = r.Object(() => new ZelMapDataStyle(), MapData)!; break;
            case "mapdata_instant": s.mapdata_instant = r.Object(() => new ZelMapDataStyle(), MapData)!; break;
            case "mapdata_mini": s.mapdata_mini = r.Object(() => new ZelMapDataStyle(), MapData)!; break;
            case "curMapType": s.curMapType = (eMapType)r.EnumNumber(typeof(eMapType)); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// Collects the awards one element at a time. When Elements returns false the result is null,
    /// not an empty list; an array whose elements were all left out still gives an empty list.
    /// </summary>
    static List<OnlineAward>? OnlineAwards(ref SettingsReader r)
    {
        var list = new List<OnlineAward>();
        bool any = r.Elements(typeof(OnlineAward), (ref SettingsReader e) =>
        {
            // An award is a value: a null element is an error, as a null number is.
            int faults = e.FaultCount;
            // The fault count is taken before the element is read and compared after it. If it was
            // 2 and a bad y makes it 3, this award is dropped, while the elements before and after
            // it are judged on their own counts.
            var award = e.Object(() => new Award(), Award.Read) ?? throw e.Mismatch(typeof(OnlineAward));
            // One read in part would pay nothing, or at once: it is left out whole.
            if (e.FaultCount == faults) list.Add(award.Value);
        });
        return any ? list : null;
    }

    /// <summary>
    /// A class around the award, because the field callback gets its target as an ordinary
    /// parameter: a value type passed that way would be filled in a copy and the result lost.
    /// </summary>
    sealed class Award
    {
        /// <summary>
        /// Has to stay a field: Read assigns to Value.x and Value.y in place, which C# does not
        /// allow through a property that returns a value type.
        /// </summary>
        public OnlineAward Value;

        public static void Read(Award a, string name, ref SettingsReader r)
        {
            switch (name)
            {
                case "x": a.Value.x = r.Int(); break;
                case "y": a.Value.y = r.Int(); break;
                default: r.Skip(); break;
            }
        }
    }

    /// <summary>
    /// Used for each of the map packs in DBStyle. The type goes through EnumNumber with the enum's
    /// own type before the cast, as curMapType does.
    /// </summary>
    public static void MapData(ZelMapDataStyle m, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "name": m.name = r.String()!; break;
            case "type": m.type = (eMapType)r.EnumNumber(typeof(eMapType)); break;
            case "indexRes": m.indexRes = r.String()!; break;
            case "dataRes": m.dataRes = r.String()!; break;
            case "starTimeInterval": m.starTimeInterval = r.Int(); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// Most names equal their field, but "IsGM" is stored in isGMSetting. Renaming the field must
    /// leave the string alone, or the setting in the file would be skipped.
    /// </summary>
    public static void VersionStyle(VersionStyle v, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "build": v.build = r.Int(); break;
            case "productName": v.productName = r.String()!; break;
            case "provisionDis": v.provisionDis = r.String()!; break;
            case "provisionDev": v.provisionDev = r.String()!; break;
            case "isLoadAB": v.isLoadAB = r.Bool(); break;
            case "IsGoogle": v.IsGoogle = r.Bool(); break;
            case "IsAppLovin": v.IsAppLovin = r.Bool(); break;
            case "IsFacebook": v.IsFacebook = r.Bool(); break;
            case "IsAppsflyer": v.IsAppsflyer = r.Bool(); break;
            case "IsUmeng": v.IsUmeng = r.Bool(); break;
            case "IsTest": v.IsTest = r.Bool(); break;
            case "IsGM": v.isGMSetting = r.Bool(); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// Texts are stored just as read, with no check here for an empty or null one; whoever uses a
    /// setting has to deal with that.
    /// </summary>
    public static void SDKStyle(SDKStyle s, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "PellarId": s.PellarId = r.String()!; break;
            case "MaxSdkKey": s.MaxSdkKey = r.String()!; break;
            case "InterstitialAdUnitId": s.InterstitialAdUnitId = r.String()!; break;
            case "RewardedAdUnitId": s.RewardedAdUnitId = r.String()!; break;
            case "BannerAdUnitId": s.BannerAdUnitId = r.String()!; break;
            case "AdTest": s.AdTest = r.Bool(); break;
            case "TenjinApiKey": s.TenjinApiKey = r.String()!; break;
            case "AppsFlyerInit": s.AppsFlyerInit = r.Bool(); break;
            case "RemoteConfigCheckNums": s.RemoteConfigCheckNums = r.Int(); break;
            case "IpLookupHost": s.IpLookupHost = r.String()!; break;
            case "IpLookupToken": s.IpLookupToken = r.String()!; break;
            case "ReviewStoreUrl": s.ReviewStoreUrl = r.String()!; break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// The delays, shares and lengths are floats, so fractions are kept; only seed is read as a
    /// whole number.
    /// </summary>
    public static void LocalAdStyle(LocalAdStyle s, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "initDelay": s.initDelay = r.Float(); break;
            case "interstitialLoadDelay": s.interstitialLoadDelay = r.Float(); break;
            case "rewardedLoadDelay": s.rewardedLoadDelay = r.Float(); break;
            case "loadFailShare": s.loadFailShare = r.Float(); break;
            case "displayFailShare": s.displayFailShare = r.Float(); break;
            case "interstitialCloseAfter": s.interstitialCloseAfter = r.Float(); break;
            case "rewardedLength": s.rewardedLength = r.Float(); break;
            case "deterministic": s.deterministic = r.Bool(); break;
            case "seed": s.seed = r.Int(); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// Both values are kept as text; nothing here turns them into bytes.
    /// </summary>
    public static void SaveKeyStyle(SaveKeyStyle s, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "sKEY": s.sKEY = r.String()!; break;
            case "sIV": s.sIV = r.String()!; break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// The two lists have different element types: items holds full catalogue entries read by
    /// ShopItem, initItems only pairs of id and num read by ShopOwned.
    /// </summary>
    public static void ZelShopData(ZelShopData s, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "items": s.items = r.List(() => new ShopItemData(), ShopItem)!; break;
            case "initItems": s.initItems = r.List(() => new DBShopData(), ShopOwned)!; break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// The shop charges price for the pack of 2 and price2 for the pack of 5, each for the whole
    /// pack and not per piece. With price 100 and price2 220, five pieces cost 220. A price of zero
    /// or less greys that pack's button, and Buy refuses it.
    /// </summary>
    static void ShopItem(ShopItemData i, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "id": i.id = r.Int(); break;
            case "name": i.name = r.String()!; break;
            // Read as a plain number, without the EnumNumber step that the map types go through.
            case "type": i.type = r.Int(); break;
            case "price": i.price = r.Int(); break;
            case "price2": i.price2 = r.Int(); break;
            // One name serves two pictures: the shop list looks it up as it stands, the match's
            // item bar with "_a" added, so a new icon needs both.
            case "icon": i.icon = r.String()!; break;
            case "desc": i.desc = r.String()!; break;
            case "buff": i.buff = r.String()!; break;
            // The owned count, which the shop raises on a purchase and the match bar needs above
            // zero before an item can be used.
            case "num": i.num = r.Int(); break;
            default: r.Skip(); break;
        }
    }

    static void ShopOwned(DBShopData d, string name, ref SettingsReader r)
    {
        switch (name)
        {
            case "id": d.id = r.Int(); break;
            case "num": d.num = r.Int(); break;
            default: r.Skip(); break;
        }
    }
}
