/*
 * Tests how the game's saved record travels between memory and storage. A DBData turns into JSON,
 * is encrypted with AES and stored as Base64 text in PlayerPrefs under DB_KEY; Creat goes the
 * other way. Tests that touch storage or the cipher first open a TestEnv and a SaveState, put text
 * under DB_KEY by Save or by hand, call Creat, then check the fields, the log, the copy under
 * BROKEN_KEY and the player's notice. Text put there by hand is encrypted by a helper that does
 * not go through DBData, so a mistake shared by Encrypt and Decrypt cannot hide. Other tests call
 * FromJson, the item lookups or the hash directly.
 */
using System.Security.Cryptography;
using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Save;

public class DBDataTests
{
    /// <summary>
    /// The exact text of an untouched record, compared character by character, so key order and
    /// spacing count as much as values. A changed default or an added field must be changed here
    /// too, and in the expected texts further down. It is 137 bytes long, which the cipher pads to
    /// 144.
    /// </summary>
    const string FreshJson = "{\"GoldNum\":0,\"isNovice\":true,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[],\"curShopId\":0}";

    [Fact]
    public void First_start_gives_the_fresh_record_and_its_exact_text()
    {
        // Locals declared with using are disposed in reverse order at the end of the test, so the
        // save state goes before the environment it was opened in.
        using var env = new TestEnv();
        using var st = new SaveState();
        var d = DBData.Creat();
        Assert.Equal(FreshJson, d.ToJson());
        Assert.True(d.isNovice && d.isSound && d.isMusic && d.vibrate);
        Assert.True(env.Log.Contains("[info]:"));
        Assert.Empty(env.Log.Errors);
        Assert.Null(PlayerNotice.Detail);
    }

    /// <summary>
    /// The award time lies beyond the range of int, and the counts 0 and -1 show that items are
    /// stored as they are, neither dropped nor clamped.
    /// </summary>
    [Fact]
    public void Record_with_items_and_gold_reads_back_field_by_field()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        var d = new DBData
        {
            GoldNum = 1234, isNovice = false, lastDailyAward = 1_700_000_000_123, curOnLineIndex = 4,
            isSound = false, isMusic = true, vibrate = false, curShopId = 7,
            items = { new DBShopData(1, 3), new DBShopData(2, 0), new DBShopData(3, -1) },
        };
        d.Save();
        // What is stored must not be the plain JSON; without this check, a Save that skipped
        // encryption could still pass the round trip.
        Assert.NotEqual(d.ToJson(), PlayerPrefs.GetString(DBData.DB_KEY));
        var r = DBData.Creat();
        Assert.Equal(d.ToJson(), r.ToJson());
        Assert.Equal(1234, r.GoldNum);
        Assert.Equal(1_700_000_000_123, r.lastDailyAward);
        Assert.Equal(new[] { (1, 3), (2, 0), (3, -1) }, r.items.Select(i => (i.id, i.num)));
        Assert.Equal("{\"GoldNum\":1234,\"isNovice\":false,\"lastDailyAward\":1700000000123,\"curOnLineIndex\":4,\"isSound\":false,\"isMusic\":true,\"vibrate\":false,\"items\":[{\"id\":1,\"num\":3},{\"id\":2,\"num\":0},{\"id\":3,\"num\":-1}],\"curShopId\":7}", r.ToJson());
    }

    /// <summary>
    /// Padding fills up to a whole block and adds none when the text already fits: 16 bytes stay
    /// 16, where PKCS#7 would give 32, and 17 become 32. Zero bytes give zero bytes. Decrypt must
    /// take the padding off again, or the one-byte row would come back with 15 extra characters.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(144, 144)]
    [InlineData(145, 160)]
    public void Cipher_length_is_the_next_multiple_of_16(int plainBytes, int cipherBytes)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        string plain = new string('a', plainBytes);
        string enc = DBData.Encrypt(plain);
        Assert.Equal(cipherBytes, Convert.FromBase64String(enc).Length);
        Assert.Equal(plain, DBData.Decrypt(enc));
    }

    /// <summary>
    /// Padding counted in characters would add one zero byte for 15 characters and hand the cipher
    /// 17 bytes, which is not a whole number of blocks.
    /// </summary>
    [Fact]
    public void Multi_byte_text_pads_by_its_UTF8_length()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        string plain = "é" + new string('a', 14); // 16 UTF-8 bytes, 15 characters
        Assert.Equal(16, Convert.FromBase64String(DBData.Encrypt(plain)).Length);
        Assert.Equal(plain, DBData.Decrypt(DBData.Encrypt(plain)));
    }

    // Produced with: openssl enc -aes-256-cbc -K <hex of the key text> -iv 000102030405060708090a0b0c0d0e0f -nopad
    [Theory]
    [InlineData(FreshJson, "bGYxrTfRHRX+twFsa25DvhnTZWDuhDujs3jSyH5f55FdDyqMiMuRx/sB8VL7pb5LvlHnKscVZIOvA1vko1GrzXI9WgJ3L6YHeX66niOSxPFoEtPMQD+6aV3lTxi6JfNzYwGSOUPA57k9Y4DEcTahnlZYs790PBuEzLhXq6cknc4TvcUsIZ87BxqOlRDdttel")]
    [InlineData("Zelmark save 16B", "oi7I3uAVampJ8mkurTb+/A==")]
    public void Cipher_matches_standard_AES(string plain, string expected)
    {
        // Fixed expected texts pin the stored format: a change of key handling, mode or padding
        // that still round-trips would make existing saves unreadable, and only a comparison from
        // outside shows it.
        using var env = new TestEnv();
        using var st = new SaveState();
        Assert.Equal(expected, DBData.Encrypt(plain));
        Assert.Equal(plain, DBData.Decrypt(expected));

        // The same through the platform's AES over manually zero-padded bytes.
        using var aes = Aes.Create();
        // The key is the UTF-8 bytes of the key text itself, not decoded from hex or Base64.
        aes.Key = Encoding.UTF8.GetBytes(SaveState.TestKey);
        // Rounds up to a multiple of 16 by integer division: 137 + 15 = 152, 152 / 16 = 9, 9 * 16
        // = 144. The new array is already zero, so the bytes after the text are the padding.
        var padded = new byte[(Encoding.UTF8.GetByteCount(plain) + 15) / 16 * 16];
        Encoding.UTF8.GetBytes(plain).CopyTo(padded, 0);
        // The IV text is Base64, and its first 16 bytes are used, the length of one AES block.
        var iv = Convert.FromBase64String(SaveState.TestIV)[..16];
        Assert.Equal(expected, Convert.ToBase64String(aes.EncryptCbc(padded, iv, PaddingMode.None)));
    }

    /// <summary>
    /// Each row pairs a stored text with the start of the error it must log: the first two fail in
    /// decryption, the others decrypt but give no usable record. The last is a proper JSON object,
    /// yet its one value cannot be read, so nothing is left to keep and it counts as unreadable,
    /// not damaged.
    /// </summary>
    public static TheoryData<string, string> BrokenStored()
    {
        var d = new TheoryData<string, string>();
        d.Add("abc", "Decrypt error:");                                // not Base64
        d.Add("AAAA", "Decrypt error:");                               // Base64, not whole cipher blocks
        d.Add(EncryptWithTestKey("not a record"), "no _DuiDieData_");  // decrypts to text that is not JSON
        d.Add(EncryptWithTestKey("[1,2]"), "no _DuiDieData_");         // JSON, not an object
        d.Add(EncryptWithTestKey("{\"GoldNum\":\"x\"}"), "no _DuiDieData_");
        return d;
    }

    /// <summary>
    /// Builds stored text without DBData.Encrypt. It also runs while theory rows are being made,
    /// outside any SaveState, so it takes key and IV straight from the test constants.
    /// </summary>
    static string EncryptWithTestKey(string plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(SaveState.TestKey);
        var padded = new byte[(Encoding.UTF8.GetByteCount(plain) + 15) / 16 * 16];
        Encoding.UTF8.GetBytes(plain).CopyTo(padded, 0);
        return Convert.ToBase64String(aes.EncryptCbc(padded, Convert.FromBase64String(SaveState.TestIV)[..16], PaddingMode.None));
    }

    [Theory]
    [MemberData(nameof(BrokenStored))]
    public void Unreadable_record_gives_fresh_record_and_is_kept(string stored, string prefix)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        PlayerPrefs.SetString(DBData.DB_KEY, stored);
        var d = DBData.Creat();
        Assert.Equal(FreshJson, d.ToJson());
        // Copied before Creat runs again below, since further reads of broken text may log more.
        var errors = env.Log.Errors.ToList();
        Assert.Single(errors, e => e.StartsWith(prefix, StringComparison.Ordinal) && e.Length > prefix.Length);
        Assert.Equal(stored, PlayerPrefs.GetString(DBData.BROKEN_KEY));
        Assert.True(env.Log.Contains("unreadable save record kept under " + DBData.BROKEN_KEY + "; starting with a fresh record"));
        Assert.Equal("The game starts with a fresh record; the damaged one is kept.", PlayerNotice.Detail);

        // Reading it again keeps one copy; a different broken record gets a key of its own.
        DBData.Creat();
        Assert.False(PlayerPrefs.HasKey(DBData.BROKEN_KEY + "1"));
        // The character @ is not in the Base64 alphabet, so the new text is broken for every row
        // and differs from the copy already kept. It must land under the key with 1 added and
        // leave the first copy alone.
        PlayerPrefs.SetString(DBData.DB_KEY, "@@" + stored);
        DBData.Creat();
        Assert.Equal(stored, PlayerPrefs.GetString(DBData.BROKEN_KEY));
        Assert.Equal("@@" + stored, PlayerPrefs.GetString(DBData.BROKEN_KEY + "1"));
    }

    /// <summary>
    /// An absent key is not damage: even an empty object loads without an error, unlike an object
    /// whose only value is unreadable. Unknown keys are skipped at the top level and inside an
    /// item, nested values included.
    /// </summary>
    [Theory]
    [InlineData("{\"GoldNum\":55}", 55, true, 0)]
    [InlineData("{\"isNovice\":false,\"extra\":{\"a\":[1]},\"items\":[{\"id\":2,\"num\":9,\"x\":1}]}", 0, false, 1)]
    [InlineData("{}", 0, true, 0)]
    public void Missing_keys_read_fresh_and_unknown_keys_are_ignored(string json, int gold, bool novice, int itemCount)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        PlayerPrefs.SetString(DBData.DB_KEY, EncryptWithTestKey(json));
        var d = DBData.Creat();
        Assert.Equal(gold, d.GoldNum);
        Assert.Equal(novice, d.isNovice);
        Assert.True(d.isSound && d.isMusic && d.vibrate);
        Assert.Equal(itemCount, d.items.Count);
        Assert.Empty(env.Log.Errors);
    }

    // stored text, what it names as wrong, the values kept (as the record's stored text), how many values were read
    public static TheoryData<string, string, string, int> DamagedStored => new()
    {
        { "{\"GoldNum\":5000000000,\"isNovice\":false,\"isSound\":false,\"items\":[{\"id\":1,\"num\":3}]}", "GoldNum",
          "{\"GoldNum\":0,\"isNovice\":false,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":false,\"isMusic\":true,\"vibrate\":true,\"items\":[{\"id\":1,\"num\":3}],\"curShopId\":0}", 3 },
        { "{\"GoldNum\":\"12\",\"curShopId\":4,\"isMusic\":null,\"lastDailyAward\":1e30,\"vibrate\":[false]}", "GoldNum is not a whole number",
          "{\"GoldNum\":0,\"isNovice\":true,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[],\"curShopId\":4}", 1 },
        { "{\"GoldNum\":7,\"items\":[{\"id\":1,\"num\":2},{\"id\":\"x\",\"num\":1},5,{\"id\":3,\"num\":1.5},{\"id\":4,\"num\":6}]}", "owned item 1",
          "{\"GoldNum\":7,\"isNovice\":true,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[{\"id\":1,\"num\":2},{\"id\":4,\"num\":6}],\"curShopId\":0}", 2 },
        { "{\"GoldNum\":88,\"isNovice\":false,\"items\":[{\"id\":1,\"num\":2},{\"id\":2", "cut short or garbled",
          "{\"GoldNum\":88,\"isNovice\":false,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[{\"id\":1,\"num\":2}],\"curShopId\":0}", 2 },
        { "{\"curShopId\":2,\"GoldNum\":NaN,\"isSound\":false}", "cut short or garbled",
          "{\"GoldNum\":0,\"isNovice\":true,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[],\"curShopId\":2}", 1 },
    };

    /// <summary>
    /// A bad value costs only itself, and a bad list entry only that entry: of five items, the two
    /// good ones stay. A list counts as one value, so that row keeps 2, GoldNum and items. Where
    /// the text is garbled, reading stops: isSound after NaN stays fresh. A list cut short keeps
    /// its whole entries but is not counted, so that row also gives 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStored))]
    public void A_damaged_record_keeps_every_value_it_can_read_and_the_stored_text_is_kept(string plain, string named, string keptJson, int kept)
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        string stored = EncryptWithTestKey(plain);
        PlayerPrefs.SetString(DBData.DB_KEY, stored);
        var d = DBData.Creat();
        Assert.Equal(keptJson, d.ToJson());
        var error = Assert.Single(env.Log.Errors, e => e.StartsWith("no _DuiDieData_", StringComparison.Ordinal));
        Assert.Contains(named, error);
        Assert.Equal(stored, PlayerPrefs.GetString(DBData.BROKEN_KEY));
        Assert.True(env.Log.Contains("damaged save record kept under " + DBData.BROKEN_KEY + "; going on with the " + kept + " values it could still read"),
            string.Join("\n", env.Log.Errors));
        Assert.Equal("What could be read is kept, and the damaged record too.", PlayerNotice.Detail);

        // What was kept is saved and read back whole; the damaged text stays where it was put.
        d.Save();
        // Counted after the first load, so that the second load is shown to add no error: Save has
        // replaced the damaged text under DB_KEY with a sound one.
        int errors = env.Log.Errors.Count();
        Assert.Equal(keptJson, DBData.Creat().ToJson());
        Assert.Equal(errors, env.Log.Errors.Count());
        Assert.Equal(stored, PlayerPrefs.GetString(DBData.BROKEN_KEY));
    }

    [Fact]
    public void Every_field_of_the_record_is_written_and_read_back()
    {
        // Each field set to a value unlike the fresh one: a field left out of the stored form comes back fresh.
        var d = new DBData();
        // Reflection brings in a newly added public field by itself; one of a type not handled
        // here throws, so it cannot go untested.
        foreach (var f in typeof(DBData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // The long value, 1L << 40, does not fit in an int, so a field narrowed on the way
            // would be noticed. Flags are flipped from their fresh value.
            object v = f.FieldType == typeof(int) ? 41 : f.FieldType == typeof(long) ? 1L << 40 : f.FieldType == typeof(bool) ? !(bool)f.GetValue(d)!
                : f.FieldType == typeof(List<DBShopData>) ? new List<DBShopData> { new(3, 2) } : throw new InvalidOperationException("a field of a kind this test does not know: " + f.Name);
            f.SetValue(d, v);
        }
        var back = DBData.FromJson(d.ToJson(), out var damage, out int kept);
        Assert.Null(damage);
        Assert.Equal(d.ToJson(), back.ToJson());
        foreach (var f in typeof(DBData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            Assert.Contains("\"" + f.Name + "\":", d.ToJson());
            // The list comes back as a new list with new entries, so it is left out here and
            // compared by id and count below.
            if (f.FieldType != typeof(List<DBShopData>)) Assert.Equal(f.GetValue(d), f.GetValue(back));
        }
        Assert.Equal(new[] { (3, 2) }, back.items.Select(i => (i.id, i.num)));
        // One for each field, the list counting once; adding a field to the record raises this
        // number.
        Assert.Equal(9, kept);
    }

    /// <summary>
    /// Kinds are not converted: 0 is not taken for false, nor 2.5 rounded. With several faults the
    /// message names the first in the order of the text, here vibrate although GoldNum comes first
    /// in the record, and adds the total.
    /// </summary>
    [Theory]
    [InlineData("{\"isSound\":\"x\"}", "isSound is not true or false")]
    [InlineData("{\"items\":3}", "items is not a list")]
    [InlineData("{\"lastDailyAward\":true}", "lastDailyAward is not a whole number in range")]
    [InlineData("{\"curOnLineIndex\":2.5}", "curOnLineIndex is not a whole number in range")]
    [InlineData("{\"vibrate\":0,\"GoldNum\":[]}", "vibrate is not true or false; 2 faults")]
    public void A_value_of_the_wrong_kind_is_named_with_the_kind_it_must_be(string json, string damage)
    {
        var d = DBData.FromJson(json, out var said, out int kept);
        Assert.Equal(damage, said);
        Assert.Equal(0, kept);
        Assert.Equal(FreshJson, d.ToJson());
    }

    [Fact]
    public void Keys_this_version_does_not_know_are_written_back_as_they_were()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        PlayerPrefs.SetString(DBData.DB_KEY, EncryptWithTestKey("{\"GoldNum\":5,\"wheel\":{\"spins\":[1,2],\"at\":null},\"v\\u00e9\":3,\"isNovice\":false}"));
        var d = DBData.Creat();
        Assert.Equal(5, d.GoldNum);
        d.GoldNum = 6;
        d.Save();
        Assert.Equal("{\"GoldNum\":6,\"isNovice\":false,\"lastDailyAward\":0,\"curOnLineIndex\":0,\"isSound\":true,\"isMusic\":true,\"vibrate\":true,\"items\":[],\"curShopId\":0,"
            + "\"wheel\":{\"spins\":[1,2],\"at\":null},\"v\\u00E9\":3}", DBData.Decrypt(PlayerPrefs.GetString(DBData.DB_KEY)));
        Assert.Equal(6, DBData.Creat().GoldNum);
        Assert.Empty(env.Log.Errors);
    }

    [Fact]
    public void Failed_encryption_keeps_the_stored_record()
    {
        using var env = new TestEnv();
        using var st = new SaveState();
        new DBData { GoldNum = 9 }.Save();
        string good = PlayerPrefs.GetString(DBData.DB_KEY);
        // Five bytes is no valid AES key length, so encryption fails from here on. Encrypt then
        // logs and returns an empty text instead of throwing, and Save must leave the earlier
        // record in place rather than store that.
        SaveKeyStyle.ResetForTests(new SaveKeyStyle { sKEY = "short", sIV = SaveState.TestIV });
        Assert.Equal("", DBData.Encrypt("x"));
        new DBData { GoldNum = 1 }.Save();
        Assert.Equal(good, PlayerPrefs.GetString(DBData.DB_KEY));
        Assert.Contains(env.Log.Errors, e => e.StartsWith("Encrypt error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Duplicate ids are not added up: id 2 gives 5, not 13. A missing id gives 0 or null. getItem
    /// hands out the record's own entry, so changing it changes the record.
    /// </summary>
    [Fact]
    public void Item_lookup_takes_the_first_entry()
    {
        var d = new DBData { items = { new DBShopData(2, 5), new DBShopData(2, 8), new DBShopData(3, 1) } };
        Assert.Equal(5, d.getItemNum(2));
        Assert.Same(d.items[0], d.getItem(2));
        Assert.Equal(0, d.getItemNum(4));
        Assert.Null(d.getItem(4));
    }

    /// <summary>
    /// The last row depends on the encoding: é is hashed as its two UTF-8 bytes, and a one-byte
    /// encoding would give another result.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Hash_is_lower_case_MD5_of_UTF8(string key, string hex) => Assert.Equal(hex, DBData.GetHash(key));
}
