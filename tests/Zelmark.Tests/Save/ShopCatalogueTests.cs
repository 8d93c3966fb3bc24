/*
 * Follows the shop catalogue from JSON text to owned counts and back to the saved record.
 * CreateFromJSON builds the list and leaves out entries it cannot use; Init then fills the counts
 * from the player's record or, on a first run, from the starting items; SaveShop and Use write
 * them back. Most tests feed the small Catalogue below, some with a piece replaced, and the last
 * one checks the shipped catalogue.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

public class ShopCatalogueTests
{
    /// <summary>
    /// Id 2 brings a count of its own, 4, and is not among the starting items; id 4 is the one
    /// entry of another type. Later tests rely on both, and search for exact pieces of this text to
    /// replace.
    /// </summary>
    const string Catalogue = "{\"items\":[" +
        "{\"id\":1,\"name\":\"Plunder\",\"type\":2,\"price\":100,\"price2\":200,\"icon\":\"p\",\"desc\":\"d\",\"buff\":\"plunder\"}," +
        "{\"id\":2,\"name\":\"Increase\",\"type\":2,\"buff\":\"increase\",\"num\":4}," +
        "{\"id\":3,\"name\":\"Frozen\",\"type\":2,\"buff\":\"frozen\"}," +
        "{\"id\":4,\"name\":\"Other\",\"type\":1,\"buff\":\"none\"}]," +
        "\"initItems\":[{\"id\":1,\"num\":3},{\"id\":3,\"num\":3}]}";

    static DBStyle Install(ZelShopData shop, DBData data)
    {
        var s = new DBStyle { data = data, shopData = shop };
        // Use on an item is not handed the settings object, so the instance must be installed
        // before that call for the save and the observers to be reached.
        DBStyle.ResetForTests(s);
        return s;
    }

    [Fact]
    public void First_run_hands_out_the_starting_items_once()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var data = new DBData();
        var shop = ZelShopData.CreateFromJSON(Catalogue);
        var s = Install(shop, data);
        shop.Init(data);
        Assert.False(data.isNovice);
        // A new record is marked as novice, so ids 1 and 3 receive 3 each, id 2 keeps the
        // catalogue's 4 and id 4 has none. Init clears the mark, which stops a second hand-out.
        Assert.Equal(new[] { 3, 4, 3, 0 }, shop.items.Select(i => i.num));
        s.SaveShop();
        // The catalogue's own starting value (id 2) is kept as owned once saved.
        Assert.Equal(new[] { (1, 3), (2, 4), (3, 3) }, DBData.Creat().items.Select(i => (i.id, i.num)));

        // Second run: the record decides, no more starting items.
        var again = DBData.Creat();
        var shop2 = ZelShopData.CreateFromJSON(Catalogue);
        shop2.Init(again);
        Assert.Equal(new[] { 3, 4, 3, 0 }, shop2.items.Select(i => i.num));
        Assert.Equal(3, again.items.Count);
    }

    [Fact]
    public void Second_run_reads_owned_counts_and_ignores_unknown_ids()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var data = new DBData { isNovice = false, items = { new DBShopData(1, 2), new DBShopData(9, 5), new DBShopData(1, 6) } };
        var shop = ZelShopData.CreateFromJSON(Catalogue);
        shop.Init(data);
        Assert.Equal(6, shop.Get(1)!.num); // the last of repeated ids wins
        Assert.Equal(0, shop.Get(3)!.num);
        Assert.Null(shop.Get(9));
        // The unknown id 9 and the repeated entry are still in the record after Init, so nothing
        // owned is lost because the catalogue does not list it.
        Assert.Equal(3, data.items.Count);
    }

    /// <summary>
    /// The match is on exact case and spelling. Digits are refused too, although a plain
    /// Enum.TryParse would accept "3".
    /// </summary>
    [Theory]
    [InlineData("plunder", eItemBuff.plunder)]
    [InlineData("increase", eItemBuff.increase)]
    [InlineData("frozen", eItemBuff.frozen)]
    [InlineData("Frozen", eItemBuff.none)]
    [InlineData("FROZEN", eItemBuff.none)]
    [InlineData(" frozen", eItemBuff.none)]
    [InlineData("3", eItemBuff.none)]
    [InlineData("", eItemBuff.none)]
    [InlineData(null, eItemBuff.none)]
    public void Buff_parses_only_exact_names(string? buff, eItemBuff expected)
    {
        var e = new ShopItemData { buff = buff! };
        Assert.Equal(expected, e.eBuff);
    }

    [Fact]
    public void Buff_is_cached_once_known()
    {
        var e = new ShopItemData { buff = "frozen" };
        Assert.Equal(eItemBuff.frozen, e.eBuff);
        // A recognised buff is remembered, so changing the text later has no effect; none is not
        // remembered, so the text is parsed again on the next read.
        e.buff = "plunder";
        Assert.Equal(eItemBuff.frozen, e.eBuff);
        var n = new ShopItemData { buff = "x" };
        Assert.Equal(eItemBuff.none, n.eBuff);
        n.buff = "increase";
        Assert.Equal(eItemBuff.increase, n.eBuff);
    }

    [Fact]
    public void Derived_values_and_list_by_type()
    {
        var shop = ZelShopData.CreateFromJSON(Catalogue);
        shop.Init(new DBData { isNovice = false });
        // The list starts with an entry to show that GetListByType appends without clearing, so a
        // caller reusing a list must empty it first. Id 4 stays out because its type is 1.
        var list = new List<ShopItemData> { new() { id = 99 } };
        shop.GetListByType(list, eItemType.Item);
        Assert.Equal(new[] { 99, 1, 2, 3 }, list.Select(i => i.id));
        var p = shop.Get(1)!;
        Assert.Equal((eItemType.Item, 100, 200, "p", "d"), (p.eType, p.price, p.price2, p.icon, p.desc));
        Assert.Equal(new Vector2(988, 420), p.uiSize);
        Assert.False(p.isHave);
        Assert.True(shop.Get(2)!.isHave);
    }

    [Fact]
    public void Use_spends_one_and_writes_the_record()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var data = new DBData { isNovice = false, items = { new DBShopData(1, 1), new DBShopData(3, 2) } };
        var shop = ZelShopData.CreateFromJSON(Catalogue);
        shop.Init(data);
        var s = Install(shop, data);
        int told = 0;
        s.obs.AddObserver(() => told++);
        // Use takes the count from 1 to 0, tells the observers once and saves. Id 1 then leaves
        // the record, since zero counts are not stored, while id 2 enters it with the catalogue's
        // 4.
        shop.Get(1)!.Use();
        Assert.Equal(0, shop.Get(1)!.num);
        Assert.Equal(1, told);
        Assert.Equal(new[] { (2, 4), (3, 2) }, DBData.Creat().items.Select(i => (i.id, i.num)));
        Assert.Empty(PellarSDK.Inst.Sent);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"items\":[]}")]
    [InlineData("{\"items\":")]
    public void Empty_catalogue_is_reported_and_keeps_the_record(string json)
    {
        using var env = new TestEnv();
        var data = new DBData { items = { new DBShopData(1, 2) } };
        var shop = ZelShopData.CreateFromJSON(json);
        shop.Init(data);
        Assert.True(env.Log.Contains("shop items.count == 0"));
        // The novice mark must survive, or a player whose catalogue failed to load would miss the
        // starting items once it loads again.
        Assert.True(data.isNovice);
        Assert.Single(data.items);
        Assert.Null(shop.Get(1));
    }

    // A catalogue damaged in one place: the entries read whole stay, one with a value left out goes whole.
    [Theory]
    [InlineData("\"price\":100,", "\"price\":\"a lot\",", new[] { 2, 3, 4 }, new[] { 1, 3 })]
    [InlineData("\"buff\":\"frozen\"", "\"buff\":7", new[] { 1, 2, 4 }, new[] { 1, 3 })]
    [InlineData("{\"id\":3,\"num\":3}", "{\"id\":3,\"num\":[3]}", new[] { 1, 2, 3, 4 }, new[] { 1 })]
    [InlineData("\"type\":1,", "\"type\":1e99,", new[] { 1, 2, 3 }, new[] { 1, 3 })]
    // Entries of the wrong kind are left out by the reader, and the later ones move up: no good entry goes in their place.
    [InlineData("\"items\":[{\"id\":1,", "\"items\":[5,{\"id\":1,", new[] { 1, 2, 3, 4 }, new[] { 1, 3 })]
    [InlineData("\"items\":[{\"id\":1,\"name\":\"Plunder\",\"type\":2,\"price\":100,", "\"items\":[null,4,{\"id\":1,\"name\":\"Plunder\",\"type\":2,\"price\":\"x\",", new[] { 2, 3, 4 }, new[] { 1, 3 })]
    [InlineData("\"initItems\":[{\"id\":1,\"num\":3},", "\"initItems\":[\"a\",{\"id\":1,\"num\":3},true,", new[] { 1, 2, 3, 4 }, new[] { 1, 3 })]
    public void A_catalogue_entry_with_a_bad_value_is_left_out_and_the_others_stay(string from, string to, int[] items, int[] starting)
    {
        using var env = new TestEnv();
        // Replace changes nothing when the text is not found, so this catches a case that no
        // longer matches Catalogue.
        Assert.Contains(from, Catalogue);
        var shop = ZelShopData.CreateFromJSON(Catalogue.Replace(from, to));
        Assert.Equal(items, shop.items.Select(i => i.id));
        Assert.Equal(starting, shop.initItems.Select(i => i.id));
        // One error covers the whole load, even in the cases with several bad entries.
        var error = Assert.Single(env.Log.Errors);
        Assert.StartsWith("shop catalogue unreadable in part (", error);
    }

    [Fact]
    public void A_catalogue_listing_an_id_twice_keeps_its_first_entry_and_counts_stay_apart()
    {
        using var env = new TestEnv();
        // Entry 3 is renumbered to 2, so it collides with Increase and goes. Had both stayed, two
        // entries would share one owned count; now the 5 lands on a single item.
        var shop = ZelShopData.CreateFromJSON(Catalogue.Replace("{\"id\":3,\"name\":\"Frozen\"", "{\"id\":2,\"name\":\"Frozen\""));
        Assert.Equal(new[] { 1, 2, 4 }, shop.items.Select(i => i.id));
        Assert.Equal("Increase", shop.items[1].name);
        Assert.Equal("shop catalogue: item id 2 is listed twice; the second entry is left out", Assert.Single(env.Log.Errors));
        var data = new DBData { isNovice = false, items = { new DBShopData(2, 5) } };
        shop.Init(data);
        Assert.Equal(5, shop.Get(2)!.num);
        Assert.Equal(new[] { 0, 5, 0 }, shop.items.Select(i => i.num));
    }

    [Fact]
    public void Shipped_catalogue_has_the_three_items()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var shop = ZelShopData.CreateFromJSON(DBStyle.Inst.shopTxt!.Text);
        Assert.Equal(new[] { eItemBuff.plunder, eItemBuff.increase, eItemBuff.frozen }, shop.items.Select(i => i.eBuff));
        Assert.All(shop.items, i =>
        {
            Assert.True(i.price > 0 && i.price2 > i.price);
            Assert.False(string.IsNullOrWhiteSpace(i.name));
            Assert.False(string.IsNullOrWhiteSpace(i.icon));
            Assert.False(string.IsNullOrWhiteSpace(i.desc));
            Assert.Equal(eItemType.Item, i.eType);
        });
        // Ids link the catalogue to the record and to the starting items, so they must be unique,
        // and each starting id must exist in the list.
        Assert.Equal(shop.items.Count, shop.items.Select(i => i.id).Distinct().Count());
        Assert.NotEmpty(shop.initItems);
        Assert.All(shop.initItems, s => Assert.Contains(shop.items, i => i.id == s.id));
    }
}
