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
        try
        {
            return FromJson(text);
        }
        catch (Exception e)
        {
            Log.Error("no _DuiDieData_" + e.Message);
            KeepBroken(stored);
            return new DBData();
        }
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
        var sb = new StringBuilder(160);
        sb.Append("{\"GoldNum\":").Append(GoldNum.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"isNovice\":").Append(isNovice ? "true" : "false");
        sb.Append(",\"lastDailyAward\":").Append(lastDailyAward.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"curOnLineIndex\":").Append(curOnLineIndex.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"isSound\":").Append(isSound ? "true" : "false");
        sb.Append(",\"isMusic\":").Append(isMusic ? "true" : "false");
        sb.Append(",\"vibrate\":").Append(vibrate ? "true" : "false");
        sb.Append(",\"items\":[");
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(items[i].id.ToString(CultureInfo.InvariantCulture))
              .Append(",\"num\":").Append(items[i].num.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        sb.Append("],\"curShopId\":").Append(curShopId.ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }

    /// <summary>Reads a stored record; missing keys keep the fresh values, unknown keys are ignored.</summary>
    public static DBData FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the record is not a JSON object");
        var d = new DBData();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "GoldNum": d.GoldNum = v.GetInt32(); break;
                case "isNovice": d.isNovice = v.GetBoolean(); break;
                case "lastDailyAward": d.lastDailyAward = v.GetInt64(); break;
                case "curOnLineIndex": d.curOnLineIndex = v.GetInt32(); break;
                case "isSound": d.isSound = v.GetBoolean(); break;
                case "isMusic": d.isMusic = v.GetBoolean(); break;
                case "vibrate": d.vibrate = v.GetBoolean(); break;
                case "curShopId": d.curShopId = v.GetInt32(); break;
                case "items":
                    d.items.Clear();
                    foreach (var e in v.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an owned item is not a JSON object");
                        var it = new DBShopData();
                        if (e.TryGetProperty("id", out var id)) it.id = id.GetInt32();
                        if (e.TryGetProperty("num", out var num)) it.num = num.GetInt32();
                        d.items.Add(it);
                    }
                    break;
            }
        }
        return d;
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
    static void KeepBroken(string stored)
    {
        if (string.IsNullOrEmpty(stored)) return;
        string key = BROKEN_KEY;
        for (int n = 1; PlayerPrefs.HasKey(key); n++)
        {
            if (PlayerPrefs.GetString(key, "") == stored) return;
            key = BROKEN_KEY + n.ToString(CultureInfo.InvariantCulture);
        }
        PlayerPrefs.SetString(key, stored);
        Log.Error("unreadable save record kept under " + key + "; starting with a fresh record");
    }
}
