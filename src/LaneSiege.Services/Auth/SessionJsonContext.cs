using System.Text.Json.Serialization;

namespace LaneSiege.Services.Auth;

/// <summary>JSON metadata of the remembered session in the credential store.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(StoredSession))]
internal sealed partial class SessionJsonContext : JsonSerializerContext
{
}
