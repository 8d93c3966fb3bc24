/*
 * Sets the field-by-field settings reader against the JSON serializer on the same settings
 * classes. A Kind wraps one class and turns the result of either reader back into JSON text, so
 * two objects count as equal when their texts are. The theory rows name a class and a text; Of
 * finds the Kind by class name, and the strict or lenient read is then compared with what the
 * serializer makes of the text. One more test fills objects by reflection, writes them out and
 * reads them back, which shows up a field that the field reader does not know.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>
/// The start's field-by-field settings reader against the serializer's reader of the same classes (with the
/// engine's settings options): the same object for every text, or an error from both.
/// </summary>
public class SettingsReaderTests
{
    /// <summary>One settings class: its field reader and the serializer's reader, compared through the serializer's text.</summary>
    sealed class Kind<T>(Func<T> create, SettingsReader.Field<T> field, JsonTypeInfo<T> info) : IKind where T : class
    {
        public Type Type => typeof(T);
        /// <summary>
        /// Strict read: the first thing that cannot be read comes out as an exception.
        /// </summary>
        public string? Ours(string text) => Show(SettingsReader.Read(text, create, field));
        public string? Theirs(string text) => Show(JsonSerializer.Deserialize(text, info));
        /// <summary>
        /// Lenient read: what cannot be read is left out of the object and added to the caller's
        /// list, so the caller passes an empty list to count the faults of one text.
        /// </summary>
        public string? Lenient(string text, List<SettingsFault> faults) => Show(SettingsReader.ReadLenient(text, create, field, faults));
        /// <summary>
        /// Filled works on object, hence the cast; the seed 1 only fixes which values the fields
        /// get.
        /// </summary>
        public string Full() => JsonSerializer.Serialize((T)Filled(typeof(T), 1), info);
        /// <summary>
        /// A null object stays null instead of becoming the text "null", so a missing result cannot
        /// be mistaken for a written one.
        /// </summary>
        string? Show(T? v) => v == null ? null : JsonSerializer.Serialize(v, info);
    }

    /// <summary>
    /// The face of Kind without its type parameter, which lets kinds of different classes stand in
    /// one array and be picked by name at run time.
    /// </summary>
    interface IKind
    {
        Type Type { get; }
        string? Ours(string text);
        string? Theirs(string text);
        string? Lenient(string text, List<SettingsFault> faults);
        string Full();
    }

    /// <summary>
    /// A settings class is covered only when it is entered here with its constructor call, its
    /// field reader and the serializer's type info. The round-trip test takes every entry; the
    /// theory rows refer to entries by class name.
    /// </summary>
    static readonly IKind[] Kinds =
    {
        new Kind<DBStyle>(() => new DBStyle(), SettingsFields.DBStyle, SettingsJson.Default.DBStyle),
        new Kind<VersionStyle>(() => new VersionStyle(), SettingsFields.VersionStyle, SettingsJson.Default.VersionStyle),
        new Kind<SDKStyle>(() => new SDKStyle(), SettingsFields.SDKStyle, SettingsJson.Default.SDKStyle),
        new Kind<LocalAdStyle>(() => new LocalAdStyle(), SettingsFields.LocalAdStyle, SettingsJson.Default.LocalAdStyle),
        new Kind<SaveKeyStyle>(() => new SaveKeyStyle(), SettingsFields.SaveKeyStyle, SettingsJson.Default.SaveKeyStyle),
        new Kind<UIStyle>(() => new UIStyle(), UIStyle.ReadField, SettingsJson.Default.UIStyle),
        new Kind<ZelShopData>(() => new ZelShopData(), SettingsFields.ZelShopData, SettingsJson.Default.ZelShopData),
    };

    /// <summary>
    /// Single throws when the name is missing or there twice, so a mistyped class name in a row
    /// fails the test instead of passing unseen.
    /// </summary>
    static IKind Of(string name) => Kinds.Single(k => k.Type.Name == name);

    /// <summary>(class, text): every case both readers take, or both refuse.</summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "VersionStyle", "{}" },
        { "VersionStyle", "null" },
        { "VersionStyle", "" },
        { "VersionStyle", "   // only a comment\n" },
        { "VersionStyle", "[]" },
        { "VersionStyle", "12" },
        { "VersionStyle", "{ \"build\": " },
        { "VersionStyle", "{ \"build\": 3 } x" },
        { "VersionStyle", "{ \"build\": 3 } {}" },
        { "VersionStyle", "{ /* c */ \"build\": \"12\", \"IsGM\": true, }" },
        { "VersionStyle", "{ \"build\": 1.5 }" },
        { "VersionStyle", "{ \"build\": null }" },
        { "VersionStyle", "{ \"build\": \"x\" }" },
        { "VersionStyle", "{ \"build\": 99999999999 }" },
        { "VersionStyle", "{ \"build\": 1, \"build\": 2 }" },
        { "VersionStyle", "{ \"Build\": 5, \"isGMSetting\": true }" },
        { "VersionStyle", "{ \"IsGM\": \"true\" }" },
        { "VersionStyle", "{ \"IsGM\": 1 }" },
        { "VersionStyle", "{ \"productName\": null }" },
        { "VersionStyle", "{ \"productName\": 4 }" },
        { "VersionStyle", "{ \"other\": { \"a\": [1, { \"b\": null }, \"c\"] }, \"build\": 7 }" },
        { "VersionStyle", "{ \"productName\": \"Zel\\u00e9\\n\" }" },
        { "DBStyle", "{ \"weightArrs\": [1, \"2\", 3,], \"GMTimeScale\": \"2.5\" }" },
        { "DBStyle", "{ \"weightArrs\": null, \"onLineAwards\": null, \"shopTxt\": null }" },
        { "DBStyle", "{ \"weightArrs\": [1, null] }" },
        { "DBStyle", "{ \"weightArrs\": {} }" },
        { "DBStyle", "{ \"onLineAwards\": [ { \"x\": \"60\", \"y\": 10, \"z\": 1 }, {} ] }" },
        { "DBStyle", "{ \"onLineAwards\": [ null ] }" },
        { "DBStyle", "{ \"onLineAwards\": [ 5 ] }" },
        { "DBStyle", "{ \"curMapType\": 2, \"mapdata_mini\": { \"starTimeInterval\": 9, \"type\": 1 } }" },
        { "DBStyle", "{ \"curMapType\": 7 }" },
        { "DBStyle", "{ \"curMapType\": \"mini\" }" },
        { "DBStyle", "{ \"mapdata_normal\": null }" },
        { "DBStyle", "{ \"mapdata_normal\": [] }" },
        { "DBStyle", "{ \"baseSpeedScale\": 1e40 }" },
        { "DBStyle", "{ \"baseSpeedScale\": -0.25e1, \"aidelayScale\": 3 }" },
        { "DBStyle", "{ \"data\": 1, \"obs\": {}, \"guardGold\": 5 }" },
        { "LocalAdStyle", "{ \"initDelay\": \"0.75\", \"deterministic\": true, \"seed\": \"-3\" }" },
        { "UIStyle", "{ \"uiList\": [\"a\", null, \"b\"] }" },
        { "UIStyle", "{ \"uiList\": [1] }" },
        { "ZelShopData", "{ \"items\": [ null, { \"id\": 2, \"desc\": \"d\", \"eType\": 3 } ], \"initItems\": [ { \"id\": 2, \"num\": \"4\" } ] }" },
        { "ZelShopData", "{ \"items\": { } }" },
        { "SaveKeyStyle", "{ \"sKEY\": \"k\", \"sIV\": \"v\" }" },
    };

    /// <summary>
    /// Covers good and bad texts alike, because the rule is agreement: a row does not say which
    /// result it expects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void The_field_reader_reads_a_text_as_the_serializer_does(string kind, string text)
    {
        using var env = new TestEnv();
        var k = Of(kind);
        string? theirs = null, ours = null;
        Exception? theirError = null, ourError = null;
        // An exception is a valid outcome here, so it is kept rather than left to end the test;
        // what counts is whether the other reader throws too.
        try { theirs = k.Theirs(text); } catch (Exception e) { theirError = e; }
        try { ours = k.Ours(text); } catch (Exception e) { ourError = e; }
        // For build 99999999999, which does not fit the field, both sides must hold an error. If
        // just one does, the message shows what each reader made of the text.
        Assert.True((theirError == null) == (ourError == null),
            "serializer: " + (theirError?.Message ?? theirs) + "\nfield reader: " + (ourError?.Message ?? ours));
        // Compares whole objects, defaults included. When both readers threw, both strings are
        // still null and this passes.
        Assert.Equal(theirs, ours);
        // Callers of the field reader may rely on one exception family for bad text, so a bare
        // format or overflow error fails the row even though both readers refused.
        if (ourError != null) Assert.IsAssignableFrom<JsonException>(ourError);
    }

    /// <summary>(class, damaged text, the same text without what cannot be read, faults, where the first one is).</summary>
    public static TheoryData<string, string, string, int, string> Damaged => new()
    {
        { "VersionStyle", "{ \"build\": \"x\", \"IsGM\": true }", "{ \"IsGM\": true }", 1, "$.build" },
        { "VersionStyle", "{ \"productName\": 4, \"build\": 2, \"IsGM\": {} }", "{ \"build\": 2 }", 2, "$.productName" },
        { "VersionStyle", "{ \"build\": 7, \"IsGM\": ", "{ \"build\": 7 }", 1, "cut short or garbled at $.IsGM" },
        { "VersionStyle", "{ \"build\": 7, \"IsGM\": tru }", "{ \"build\": 7 }", 1, "cut short or garbled at $.IsGM" },
        { "VersionStyle", "{ \"build\": 3 } x", "{ \"build\": 3 }", 1, "cut short or garbled at $:" },
        { "VersionStyle", "{ \"build\": 99999999999, \"productName\": \"p\" }", "{ \"productName\": \"p\" }", 1, "$.build" },
        { "VersionStyle", "{ \"productName\": \"a\\ud800\", \"build\": 4 }", "{ \"build\": 4 }", 1, "$.productName" },
        { "DBStyle", "{ \"weightArrs\": [1, \"x\", 3], \"baseSpeed\": 1500 }", "{ \"baseSpeed\": 1500 }", 1, "$.weightArrs[1]" },   // weights stand by place: none move up
        { "DBStyle", "{ \"weightArrs\": [null, 2, {}, [3, 4], \"5\"] }", "{ }", 1, "$.weightArrs[0]" },
        { "DBStyle", "{ \"onLineAwards\": [ null, { \"x\": 5, \"y\": 6 }, 7, { \"x\": 8 } ] }", "{ \"onLineAwards\": [ { \"x\": 5, \"y\": 6 }, { \"x\": 8 } ] }", 2, "$.onLineAwards[0]" },
        { "UIStyle", "{ \"uiList\": [\"a\", 1, \"b\", { \"c\": [] }] }", "{ \"uiList\": [\"a\", \"b\"] }", 2, "$.uiList[1]" },
        { "ZelShopData", "{ \"items\": [ 3, { \"id\": 2, \"price\": 4 } ], \"initItems\": [ { \"id\": 2, \"num\": 1 }, \"x\" ] }",
          "{ \"items\": [ { \"id\": 2, \"price\": 4 } ], \"initItems\": [ { \"id\": 2, \"num\": 1 } ] }", 2, "$.items[0]" },
        { "DBStyle", "{ \"baseSpeedScale\": 1e40, \"weightArrs\": [[1], 2], \"aidelayScale\": 3 }", "{ \"aidelayScale\": 3 }", 2, "$.baseSpeedScale" },
        { "DBStyle", "{ \"onLineAwards\": [ { \"x\": 60, \"y\": \"z\" }, { \"x\": 5, \"y\": 6 } ], \"baseSpeed\": 1 }",
          "{ \"onLineAwards\": [ { \"x\": 5, \"y\": 6 } ], \"baseSpeed\": 1 }", 1, "$.onLineAwards[0].y" },   // an award read in part would pay nothing
        { "DBStyle", "{ \"mapdata_normal\": { \"starTimeInterval\": [], \"type\": 1 }, \"curMapType\": 9e99 }", "{ \"mapdata_normal\": { \"type\": 1 } }", 2, "$.mapdata_normal.starTimeInterval" },
        { "ZelShopData", "{ \"items\": [ { \"id\": 1, \"price\": \"x\" }, { \"id\": 2, \"price\": 3 } ], \"initItems\": [ { \"id\": 2, \"num\": \"4\" } ] }",
          "{ \"items\": [ { \"id\": 1 }, { \"id\": 2, \"price\": 3 } ], \"initItems\": [ { \"id\": 2, \"num\": \"4\" } ] }", 1, "$.items[0].price" },
        { "ZelShopData", "{ \"initItems\": [ { \"id\": 2, \"num\": 4 } ], \"items\": [ { \"id\": 1, \"price\": 3 }, { \"id\": 2, \"pri", "{ \"initItems\": [ { \"id\": 2, \"num\": 4 } ] }", 1, "cut short or garbled at $.items[1].id" },
    };

    /// <summary>
    /// How much is lost depends on where the damage is. A bad element is dropped from a list of
    /// strings or objects, so uiList ["a", 1, "b", { "c": [] }] keeps a and b with two faults. The
    /// int array weightArrs goes as a whole with one fault, however many elements are bad. A shop
    /// item with an unreadable price keeps its id, while a list still open where the text breaks
    /// off is left out entirely, even its finished items.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_lenient_read_keeps_every_value_it_can_and_names_what_it_left_out(string kind, string text, string clean, int faultCount, string firstAt)
    {
        using var env = new TestEnv();
        var k = Of(kind);
        var faults = new List<SettingsFault>();
        // The expected object is the serializer's reading of the clean text, so fields that were
        // left out must hold their class defaults without the row spelling them out.
        Assert.Equal(k.Theirs(clean), k.Lenient(text, faults));
        Assert.True(faults.Count == faultCount, string.Join("\n", faults));
        // A fault in a value carries its JSON path after "Path: ", so a row that starts with $
        // gets that prefix. A row for a text that breaks off gives the message's own words and is
        // looked for as it stands. Only the first fault's place is checked.
        Assert.Contains(firstAt.StartsWith('$') ? "Path: " + firstAt : firstAt, faults[0].Message);
        // The strict read refuses the same text.
        Assert.ThrowsAny<JsonException>(() => k.Ours(text));
    }

    /// <summary>
    /// Leniency works within the root object. With an empty text or a root that is an array, number
    /// or string there is no field to keep, so the read throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("12")]
    [InlineData("\"x\"")]
    public void A_lenient_read_of_a_text_with_no_object_still_fails(string text)
    {
        using var env = new TestEnv();
        Assert.ThrowsAny<JsonException>(() => Of("VersionStyle").Lenient(text, new List<SettingsFault>()));
        // The text null is the exception: it reads as no object, without an error.
        Assert.Null(Of("VersionStyle").Lenient("null", new List<SettingsFault>()));
    }

    /// <summary>
    /// Each field is moved away from its default first, because a field the reader skipped would
    /// otherwise keep its default and look as if it had been read.
    /// </summary>
    [Fact]
    public void Every_field_the_serializer_writes_is_read_back()
    {
        using var env = new TestEnv();
        foreach (var k in Kinds)
        {
            string full = k.Full();
            Assert.Equal(full, k.Ours(full));
            // Shows that the filled values survive the serializer's own round trip, so that a
            // difference in the check above belongs to the field reader.
            Assert.Equal(full, k.Theirs(full));
        }
    }

    /// <summary>An object of <paramref name="t"/> with every field the serializer sees set to a value unlike its default.</summary>
    static object Filled(Type t, int seed)
    {
        // A struct comes back boxed, and SetValue below changes that same box, so the values are
        // still there when it is returned.
        var o = Activator.CreateInstance(t)!;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Readonly fields and those marked JsonIgnore are passed over; public properties are
            // not looked at, since the loop goes over fields.
            if (f.IsInitOnly || f.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            // Counting up gives neighbouring fields different values, so two fields read into each
            // other's place show as a difference. From seed 1 the first field has seed 2, and if
            // it is an int its value is 1002.
            seed++;
            f.SetValue(o, Value(f.FieldType, f.GetValue(o), seed));
        }
        return o;
    }

    /// <summary>
    /// Picks a value by type. The order matters: the last line takes whatever is left for a nested
    /// settings object, so a simple type needs its own test before it.
    /// </summary>
    static object? Value(Type t, object? current, int seed)
    {
        if (t == typeof(int)) return 1000 + seed;
        if (t == typeof(float)) return seed + 0.5f;
        // With two possible values, only the opposite of the current one is sure to differ from
        // the default; this is the branch that needs current.
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(string)) return "s" + seed;
        // The number is 2 whatever the seed; ToObject accepts it even if the enum has no member of
        // that value.
        if (t.IsEnum) return Enum.ToObject(t, 2);
        // Left null, so the round trip covers an absent asset; a path in shopTxt is read in
        // SettingsReadTests.
        if (t == typeof(TextAsset)) return null;
        if (t == typeof(int[])) return new[] { seed, seed + 1 };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(t)!;
            var e = t.GetGenericArguments()[0];
            // Two elements with seeds 50 apart, so a swap or a repeated element shows. A value
            // type gets a default instance because the bool branch unboxes current; the branches
            // for reference types do not read it.
            list.Add(Value(e, e.IsValueType ? Activator.CreateInstance(e) : null, seed));
            list.Add(Value(e, e.IsValueType ? Activator.CreateInstance(e) : null, seed + 50));
            return list;
        }
        // Ten times the seed keeps nested values apart from the parent's: at seed 3 the nested
        // object starts from 30 and its first field, if an int, becomes 1031. The recursion ends
        // only because no settings class here contains itself.
        return Filled(t, seed * 10);
    }
}
