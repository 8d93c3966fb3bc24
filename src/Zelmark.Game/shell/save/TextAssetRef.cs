using System.Text.Json;
using System.Text.Json.Serialization;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// A text asset named in a settings file by its resource path (for example "settings/ShopData"); the text is
/// loaded when the settings are read. A path that names nothing reads as no asset.
/// </summary>
public sealed class TextAssetRef : JsonConverter<TextAsset?>
{
    public override TextAsset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        return Load(reader.GetString());
    }

    /// <summary>The text asset at a resource path; null for no path, and null with an error line for a path that names nothing.</summary>
    public static TextAsset? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) Log.Error("text asset " + path + " missing");
        return asset;
    }

    public override void Write(Utf8JsonWriter writer, TextAsset? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}
