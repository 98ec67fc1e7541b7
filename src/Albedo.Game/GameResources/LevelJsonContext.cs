using System.Text.Json.Serialization;

namespace GameResources;

/// <summary>Source-generated reader and writer of level texts and game mode files (no reflection at boot).</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = false)]
[JsonSerializable(typeof(Level))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
