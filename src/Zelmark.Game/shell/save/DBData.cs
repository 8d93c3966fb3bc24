using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The player's persistent record, stored encrypted under one preferences key. Field order is the key order
/// of the stored text.
/// </summary>
public sealed class DBData
{
    public int GoldNum = 0;
    public bool isNovice = true;
    public long lastDailyAward = 0;
    public int curOnLineIndex = 0;
    public bool isSound = true;
    public bool isMusic = true;
    public bool vibrate = true;
    public List<DBShopData> items = new();
    public int curShopId = 0;

    /// <summary>Keys of the stored text this version does not know (a newer one's), kept to be written back as they were.</summary>
    readonly List<(string Name, string Raw)> unknown = new();

    public const string DB_KEY = "_DBData_";
    /// <summary>Where an unreadable stored record is kept, so a fresh start never destroys it.</summary>
    public const string BROKEN_KEY = "_DBData_broken_";

    public static string sKEY => SaveKeyStyle.Inst.sKEY;
    public static string sIV => SaveKeyStyle.Inst.sIV;

    /// <summary>A fresh record, replaced by the stored one when that can be read.</summary>
    public static DBData Creat()
    {
        var fresh = new DBData();
        string stored = PlayerPrefs.GetString(DB_KEY, "");
        string text = Decrypt(stored, out bool failed);
        Log.Info("[info]:" + text);
        if (failed)
        {
            KeepBroken(stored);
            return fresh;
        }
        if (text.Length == 0) return fresh;
        var d = FromJson(text, out var damage, out int kept);
        if (damage == null) return d;
        Log.Error("no _DuiDieData_" + damage);
        KeepBroken(stored, kept);
        return d;
    }

    /// <summary>Encrypts the record and stores it; an encryption failure keeps the previous stored value.</summary>
    public void Save()
    {
        string enc = Encrypt(ToJson());
        if (enc.Length == 0)
        {
            Log.Error("save record not written; the stored one is kept");
            return;
        }
        PlayerPrefs.SetString(DB_KEY, enc);
    }

    public DBShopData? getItem(int id)
    {
        foreach (var it in items)
            if (it.id == id) return it;
        return null;
    }

    public int getItemNum(int id) => getItem(id)?.num ?? 0;

    // ---- stored form ----

    /// <summary>Compact JSON: the fields in declaration order, no white space.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(160).Append('{');
        foreach (var f in Fields)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(f.Name).Append("\":");
            f.Write(this, sb);
        }
        foreach (var (name, raw) in unknown) sb.Append(",\"").Append(JsonEncodedText.Encode(name).ToString()).Append("\":").Append(raw);
        return sb.Append('}').ToString();
    }

    delegate bool ReadValue(ref Utf8JsonReader r, DBData d, Action<string> wrong);
    delegate ref T Place<T>(DBData d);

    /// <summary>A stored key: how its value is read and written, and what kind it must be (for the damage line).</summary>
    sealed record Field(string Name, string Kind, ReadValue Read, Action<DBData, StringBuilder> Write);

    /// <summary>Every key of the stored record, in the order it is written: the one list reading and writing both use.</summary>
    static readonly Field[] Fields =
    [
        Int("GoldNum", d => ref d.GoldNum),
        Bool("isNovice", d => ref d.isNovice),
        Long("lastDailyAward", d => ref d.lastDailyAward),
        Int("curOnLineIndex", d => ref d.curOnLineIndex),
        Bool("isSound", d => ref d.isSound),
        Bool("isMusic", d => ref d.isMusic),
        Bool("vibrate", d => ref d.vibrate),
        new("items", "a list", (ref Utf8JsonReader r, DBData d, Action<string> wrong) => ReadItems(ref r, d.items, wrong), WriteItems),
        Int("curShopId", d => ref d.curShopId),
    ];

    const string WholeNumber = "a whole number in range";

    static Field Int(string name, Place<int> at) => new(name, WholeNumber,
        (ref Utf8JsonReader r, DBData d, Action<string> _) => TryInt(ref r, ref at(d)),
        (d, sb) => sb.Append(at(d).ToString(CultureInfo.InvariantCulture)));

    static Field Long(string name, Place<long> at) => new(name, WholeNumber,
        (ref Utf8JsonReader r, DBData d, Action<string> _) => TryLong(ref r, ref at(d)),
        (d, sb) => sb.Append(at(d).ToString(CultureInfo.InvariantCulture)));

    static Field Bool(string name, Place<bool> at) => new(name, "true or false",
        (ref Utf8JsonReader r, DBData d, Action<string> _) => TryBool(ref r, ref at(d)),
        (d, sb) => sb.Append(at(d) ? "true" : "false"));

    static void WriteItems(DBData d, StringBuilder sb)
    {
        sb.Append('[');
        for (int i = 0; i < d.items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(d.items[i].id.ToString(CultureInfo.InvariantCulture))
              .Append(",\"num\":").Append(d.items[i].num.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        sb.Append(']');
    }

    static Field? FieldNamed(string name)
    {
        foreach (var f in Fields)
            if (f.Name == name) return f;
        return null;
    }

    /// <summary>Reads a stored record; missing keys keep the fresh values, unknown keys are ignored.</summary>
    public static DBData FromJson(string json) => FromJson(json, out _, out _);

    /// <summary>
    /// Reads a stored record value by value: a value of the wrong kind (or beyond its range) is left out and
    /// keeps its fresh value, an owned item that cannot be read is left out, and a text cut short or garbled
    /// keeps what was read before the damage. <paramref name="damage"/> says what was wrong (null for a sound
    /// record); <paramref name="kept"/> counts the values taken from the text.
    /// </summary>
    public static DBData FromJson(string json, out string? damage, out int kept)
    {
        var d = new DBData();
        string? first = null;
        int wrong = 0, n = 0;
        void Wrong(string why) { first ??= why; wrong++; }
        var r = new Utf8JsonReader(Encoding.UTF8.GetBytes(json ?? ""), new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!r.Read()) Wrong("the record is empty");
            else if (r.TokenType != JsonTokenType.StartObject) Wrong("the record is not a JSON object");
            else
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    string name = r.GetString()!;
                    r.Read();
                    if (FieldNamed(name) is not { } f) KeepUnknown(ref r, name, d.unknown);
                    else if (!f.Read(ref r, d, Wrong)) { Wrong(name + " is not " + f.Kind); r.Skip(); }
                    else n++;
                }
        }
        // Cut short or garbled from here on (a broken escape or a nesting too deep is garbled too).
        catch (Exception e) when (e is JsonException or InvalidOperationException) { Wrong("cut short or garbled: " + e.Message); }
        kept = n;
        damage = first == null ? null : wrong > 1 ? first + "; " + wrong + " faults" : first;
        return d;
    }

    static bool Skip(ref Utf8JsonReader r) { r.Skip(); return true; }

    static void KeepUnknown(ref Utf8JsonReader r, string name, List<(string, string)> into)
    {
        using var doc = JsonDocument.ParseValue(ref r);
        into.RemoveAll(u => u.Item1 == name);
        into.Add((name, doc.RootElement.GetRawText()));
    }

    static bool TryInt(ref Utf8JsonReader r, ref int into)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v)) return false;
        into = v;
        return true;
    }

    static bool TryLong(ref Utf8JsonReader r, ref long into)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v)) return false;
        into = v;
        return true;
    }

    static bool TryBool(ref Utf8JsonReader r, ref bool into)
    {
        if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
        into = r.TokenType == JsonTokenType.True;
        return true;
    }

    /// <summary>The owned items; one that is not an object of whole-number id and num is left out (the others stay).</summary>
    static bool ReadItems(ref Utf8JsonReader r, List<DBShopData> into, Action<string> wrong)
    {
        if (r.TokenType != JsonTokenType.StartArray) return false;
        into.Clear();
        for (int i = 0; r.Read() && r.TokenType != JsonTokenType.EndArray; i++)
        {
            if (r.TokenType != JsonTokenType.StartObject)
            {
                r.Skip();
                wrong("owned item " + i.ToString(CultureInfo.InvariantCulture) + " is not a JSON object");
                continue;
            }
            var it = new DBShopData();
            bool ok = true;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string name = r.GetString()!;
                r.Read();
                bool good = name switch { "id" => TryInt(ref r, ref it.id), "num" => TryInt(ref r, ref it.num), _ => Skip(ref r) };
                if (!good) { ok = false; r.Skip(); }
            }
            if (ok) into.Add(it);
            else wrong("owned item " + i.ToString(CultureInfo.InvariantCulture) + ": id or num is not a whole number in range");
        }
        return true;
    }

    // ---- cipher ----

    public static string Encrypt(string rawString)
    {
        try
        {
            byte[] plain = Encoding.UTF8.GetBytes(rawString ?? "");
            using var aes = MakeCipher();
            int len = (plain.Length + 15) / 16 * 16;
            var padded = new byte[len];
            plain.CopyTo(padded, 0);
            byte[] enc = len == 0 ? Array.Empty<byte>() : aes.EncryptCbc(padded, aes.IV, PaddingMode.None);
            return Convert.ToBase64String(enc);
        }
        catch (Exception e)
        {
            Log.Error("Encrypt error:" + e.Message);
            return "";
        }
    }

    public static string Decrypt(string encString) => Decrypt(encString, out _);

    /// <param name="failed">true when the text was not Base64 or could not be decrypted.</param>
    static string Decrypt(string encString, out bool failed)
    {
        failed = false;
        try
        {
            byte[] enc = Convert.FromBase64String(encString ?? "");
            if (enc.Length == 0) return "";
            using var aes = MakeCipher();
            byte[] plain = aes.DecryptCbc(enc, aes.IV, PaddingMode.None);
            return Encoding.UTF8.GetString(plain).TrimEnd('\0');
        }
        catch (Exception e)
        {
            Log.Error("Decrypt error:" + e.Message);
            failed = true;
            return "";
        }
    }

    static Aes MakeCipher()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.None;
        aes.Key = Encoding.UTF8.GetBytes(sKEY);
        byte[] iv = Convert.FromBase64String(sIV);
        if (iv.Length < 16) throw new CryptographicException("the IV setting holds fewer than 16 bytes");
        aes.IV = iv.AsSpan(0, 16).ToArray();
        return aes;
    }

    public static string GetHash(string key)
    {
        byte[] h = MD5.HashData(Encoding.UTF8.GetBytes(key ?? ""));
        return Convert.ToHexStringLower(h);
    }

    /// <summary>Keeps an unreadable stored record under a key of its own; an older kept copy is never replaced.</summary>
    static void KeepBroken(string stored, int kept = 0)
    {
        if (string.IsNullOrEmpty(stored)) return;
        string key = BROKEN_KEY;
        for (int n = 1; PlayerPrefs.HasKey(key); n++)
        {
            if (PlayerPrefs.GetString(key, "") == stored) return;
            key = BROKEN_KEY + n.ToString(CultureInfo.InvariantCulture);
        }
        PlayerPrefs.SetString(key, stored);
        PlayerNotice.Post(kept == 0 ? "The game starts with a fresh record; the damaged one is kept." : "What could be read is kept, and the damaged record too.");
        Log.Error(kept == 0 ? "unreadable save record kept under " + key + "; starting with a fresh record"
            : "damaged save record kept under " + key + "; going on with the " + kept.ToString(CultureInfo.InvariantCulture) + " values it could still read");
    }
}
