using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using LaneSiege.Contract;
using LaneSiege.Contract.Auth;
using LaneSiege.Services.Http;

namespace LaneSiege.Services.Auth;

/// <summary>
/// The auth client's requests to our server: one call with an optional JSON body and bearer token, where an
/// unreachable server or a refusal becomes an <see cref="AuthException"/> with the server's own error code.
/// </summary>
internal sealed class AuthServerCalls(HttpClient http)
{
    public async Task<ServerAnswer> CallAsync(HttpMethod method, string path, string? body, string? bearer)
    {
        ServerAnswer answer;
        try
        {
            answer = await ServerHttp.SendAsync(http, method, path, body is null ? null : ServerHttp.Json(body), bearer).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new AuthException(AuthErrorCode.NetworkRequestFailed, "The server could not be reached", 0, e);
        }
        if (answer.IsSuccess)
            return answer;
        if (ServerHttp.TryReadError(answer.Body, out var code, out var message))
            throw new AuthException(code, message, answer.Status);
        throw new AuthException(AuthErrorCode.Unknown, "Server answered " + answer.Status.ToString(System.Globalization.CultureInfo.InvariantCulture), answer.Status);
    }

    public static SessionResponse? ReadSession(string body)
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        try
        {
            return JsonSerializer.Deserialize(body, ContractJsonContext.Default.SessionResponse);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);
}
