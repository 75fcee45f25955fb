using System.Text.Json.Serialization;

namespace LaneSiege.Services.Auth.Wire;

/// <summary>JSON metadata of the server's account records (camelCase keys).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(EmailPasswordRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(UpdateProfileRequest))]
[JsonSerializable(typeof(EmailRequest))]
[JsonSerializable(typeof(GamesCodeRequest))]
[JsonSerializable(typeof(GamesCodeResponse))]
[JsonSerializable(typeof(GamesSignInRequest))]
[JsonSerializable(typeof(SessionResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(StoredSession))]
public sealed partial class WireJsonContext : JsonSerializerContext
{
}
