using System.Text.Json.Serialization;
using LaneSiege.Contract.Auth;
using LaneSiege.Contract.Database;

namespace LaneSiege.Contract;

/// <summary>JSON of every request and answer record, the same for the server and its clients (camelCase keys).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(EmailPasswordRequest))]
[JsonSerializable(typeof(EmailRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(UpdateProfileRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(GamesCodeRequest))]
[JsonSerializable(typeof(GamesSignInRequest))]
[JsonSerializable(typeof(SessionResponse))]
[JsonSerializable(typeof(UserResponse))]
[JsonSerializable(typeof(GamesCodeResponse))]
[JsonSerializable(typeof(PushResponse))]
public sealed partial class ContractJsonContext : JsonSerializerContext
{
}
