using System.Text.Json;
using System.Text.Json.Serialization;
using brio;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// The serializer's view of the settings classes, made when the game is compiled, with the options of the
/// engine's settings reader (fields, comments, trailing commas, numbers in quotes). The start reads its files
/// through <see cref="SettingsFields"/> instead, which must read them the same way (tests compare the two).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(DBStyle))]
[JsonSerializable(typeof(VersionStyle))]
[JsonSerializable(typeof(SDKStyle))]
[JsonSerializable(typeof(LocalAdStyle))]
[JsonSerializable(typeof(SaveKeyStyle))]
[JsonSerializable(typeof(UIStyle))]
[JsonSerializable(typeof(ZelShopData))]
[JsonSerializable(typeof(NetInfo))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
