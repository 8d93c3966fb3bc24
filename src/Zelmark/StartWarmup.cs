using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zelmark;

/// <summary>
/// Loads library code the first frames will need while the window opens: the window system's set-up leaves
/// the processor waiting on the X server now and then, and on a machine with more than one core it runs beside
/// this. Only the runtime's own code is touched (the JSON reader and writer, and with <c>crypto</c> the cipher
/// of the save record): nothing of the game, so it needs no joining and cannot change what the game does.
/// </summary>
static class StartWarmup
{
    public static void Begin(bool crypto)
    {
        var t = new Thread(() => Run(crypto)) { IsBackground = true, Name = "start warm-up" };
        t.Start();
    }

    static void Run(bool crypto)
    {
        var utf8 = "{\"a\":[1,2.5,\"b\\u00e9\",true,null],\"c\":{\"d\":\"e\"}}"u8;
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.String) _ = r.GetString();
            else if (r.TokenType == JsonTokenType.Number) _ = r.TryGetInt32(out _) || r.TryGetDouble(out _);
        }
        using (var doc = JsonDocument.Parse(utf8.ToArray())) _ = doc.RootElement.GetRawText();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("k", "v\u00e9");
            w.WriteNumber("n", 1.5);
            w.WriteEndObject();
        }
        _ = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (!crypto) return;
        try
        {
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            var iv = new byte[16];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[16], iv, PaddingMode.None), iv, PaddingMode.None);
            _ = Convert.ToHexStringLower(MD5.HashData(utf8));
            _ = Convert.FromBase64String(Convert.ToBase64String(iv));
        }
        // Without the system's cryptography library the save record says so where it is read.
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException or DllNotFoundException or TypeInitializationException) { }
    }
}
