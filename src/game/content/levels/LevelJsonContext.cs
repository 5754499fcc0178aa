using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// The content's readers made at build time: reading the levels by reflection cost a tenth of a second at every
/// start, most of it spent making the readers themselves.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, Converters = new[] { typeof(LenientEnumConverter) })]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(ColorSchemeEntry))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
