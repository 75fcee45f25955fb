using System.Text.Json.Serialization;

namespace LaneSiege.Game.Profile;

/// <summary>Source-generated JSON metadata of the profile record (public fields, declaration order).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerUser))]
internal sealed partial class ProfileJsonContext : JsonSerializerContext
{
}
