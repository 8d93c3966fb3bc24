using System.Text.Json;
using System.Text.Json.Serialization;
using brio;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// Readers of the settings files, made when the game is compiled: the start needs no reflection over the
/// settings classes. The options are those of the engine's settings reader (fields, comments, trailing
/// commas, numbers in quotes).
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
