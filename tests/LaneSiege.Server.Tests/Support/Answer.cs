using System.Net;
using System.Text.Json;

namespace LaneSiege.Server.Tests.Support;

/// <summary>A server answer: status, body text, and the error code when the body is an error.</summary>
public sealed record Answer(HttpStatusCode Status, string Body, HttpResponseMessage Response)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public int? ErrorCode =>
        Body.StartsWith('{') && Json.TryGetProperty("error", out var e) ? e.GetProperty("code").GetInt32() : null;

    public string Str(string property) => Json.GetProperty(property).GetString()!;
}
