using System.Text.Json.Serialization;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Database;

namespace LaneSiege.Server.Http;

/// <summary>Source-generated JSON of every request and answer record.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(CredentialsRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(ProfileRequest))]
[JsonSerializable(typeof(EmailRequest))]
[JsonSerializable(typeof(GamesCodeRequest))]
[JsonSerializable(typeof(GamesSignInRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(AuthResponse))]
[JsonSerializable(typeof(UserResponse))]
[JsonSerializable(typeof(GamesCodeResponse))]
[JsonSerializable(typeof(PushResponse))]
internal sealed partial class ServerJsonContext : JsonSerializerContext
{
}
