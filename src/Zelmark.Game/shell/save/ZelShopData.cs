using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The shop catalogue: its entries in display order and the starting items of a first run.</summary>
public sealed class ZelShopData
{
    public List<ShopItemData> items = new();
    public List<DBShopData> initItems = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public Dictionary<int, ShopItemData> dic = new();

    public static ZelShopData CreateFromJSON(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new ZelShopData();
        try
        {
            var faults = new List<SettingsFault>();
            var d = SettingsReader.ReadLenient(json, () => new ZelShopData(), SettingsFields.ZelShopData, faults) ?? new ZelShopData();
            if (faults.Count > 0) Log.Error("shop catalogue unreadable in part (" + Resources.Faults(faults) + "); the entries it could read are used");
            d.items ??= new List<ShopItemData>();
            d.initItems ??= new List<DBShopData>();
            // An entry with a value left out is left out whole: one read in part would sell at a price of 0.
            DropFaulty(d.items, "$.items[", faults);
            DropFaulty(d.initItems, "$.initItems[", faults);
            // An entry written as null is no entry (and would stop the look-ups below).
            d.items.RemoveAll(i => i == null);
            d.initItems.RemoveAll(i => i == null);
            // Owned counts are found by id: a second entry of an id would share the first one's count with it.
            var ids = new HashSet<int>();
            for (int i = 0; i < d.items.Count; i++)
                if (!ids.Add(d.items[i].id))
                {
                    Log.Error("shop catalogue: item id " + d.items[i].id + " is listed twice; the second entry is left out");
                    d.items.RemoveAt(i--);
                }
            d.dic = new Dictionary<int, ShopItemData>();
            return d;
        }
        catch (Exception e)
        {
            ExceptionSink.NoteIfNoDataFault("reading the shop catalogue", e);
            Log.Error("shop catalogue unreadable: " + e.Message);
            return new ZelShopData();
        }
    }

    static void DropFaulty<T>(List<T> list, string prefix, List<SettingsFault> faults) where T : class
    {
        // "$.items[2]" is an entry of the wrong kind, left out by the reader already (the later ones moved up a
        // place); "$.items[2].price" is an entry read in part, still in the list.
        var gone = new List<int>();
        var partial = new List<int>();
        foreach (var f in faults)
            if (f.Path.StartsWith(prefix, StringComparison.Ordinal) && f.Path.IndexOf(']', prefix.Length) is int end and > 0
                && int.TryParse(f.Path.AsSpan(prefix.Length, end - prefix.Length), out int i))
                (end == f.Path.Length - 1 ? gone : partial).Add(i);
        var bad = new HashSet<int>();
        foreach (int i in partial) bad.Add(i - gone.Count(g => g < i));
        for (int i = list.Count - 1; i >= 0; i--)
            if (bad.Contains(i)) list.RemoveAt(i);
    }

    /// <summary>Merges the owned counts of the save record; on a first run hands out the starting items.</summary>
    public void Init(DBData data)
    {
        if (items == null || items.Count == 0)
        {
            Log.Error("shop items.count == 0");
            return;
        }
        foreach (var it in items) dic[it.id] = it;
        if (data.isNovice)
        {
            foreach (var it in initItems) data.items.Add(new DBShopData(it.id, it.num));
            data.isNovice = false;
        }
        foreach (var own in data.items)
            if (dic.TryGetValue(own.id, out var e)) e.num = own.num;
    }

    public ShopItemData? Get(int id) => dic.TryGetValue(id, out var e) ? e : null;

    public void GetListByType(List<ShopItemData> list, eItemType type)
    {
        foreach (var it in items)
            if (it.eType == type) list.Add(it);
    }
}
