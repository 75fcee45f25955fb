using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using LaneSiege.Contract;

namespace LaneSiege.Services.Http;

/// <summary>Sends one request to our server and hands back status and body; transport failures throw <see cref="HttpRequestException"/>.</summary>
internal static class ServerHttp
{
    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    /// <summary>The WebSocket URL (ws, or wss over https) of <paramref name="path"/> on a server given by its base address.</summary>
    public static Uri WebSocketEndpoint(Uri serverBase, string path)
    {
        ArgumentNullException.ThrowIfNull(serverBase);
        var builder = new UriBuilder(new Uri(serverBase, path))
        {
            Scheme = serverBase.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
        };
        return builder.Uri;
    }

    public static async Task<ServerAnswer> SendAsync(HttpClient http, HttpMethod method, string relativeUri, HttpContent? content, string? bearer, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, relativeUri) { Content = content };
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        try
        {
            using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            return new ServerAnswer((int)response.StatusCode, body, response.Headers.RetryAfter?.Delta);
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new HttpRequestException("The server did not answer in time.", e);
        }
    }

    /// <summary>Reads the {"error": {"code", "message"}} body; false when the body has another form.</summary>
    public static bool TryReadError(string body, out int code, out string message)
    {
        code = 0;
        message = string.Empty;
        if (string.IsNullOrWhiteSpace(body))
            return false;
        try
        {
            var error = JsonSerializer.Deserialize(body, ContractJsonContext.Default.ErrorResponse)?.Error;
            if (error is null)
                return false;
            code = error.Code;
            message = error.Message ?? string.Empty;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
