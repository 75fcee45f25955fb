using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Http;

namespace LaneSiege.Services.Database;

/// <summary>
/// The database client of our server (/db/{path}): every request carries the signed-in user's ID token; a
/// request refused as unauthorised is tried once more with a freshly refreshed token. Writes reach the server
/// in the order they were made, one after another, and a read waits for the writes made before it: callers
/// send writes without waiting for them, and two in flight at once could otherwise land in either order.
/// </summary>
public sealed class HttpRealtimeDatabase : IRealtimeDatabase
{
    private readonly HttpClient _http;
    private readonly Func<bool, Task<string>> _token;
    private readonly Lock _order = new();
    private Task _lastWrite = Task.CompletedTask;

    /// <summary>A client on <paramref name="http"/> (base address: the server) whose requests are signed by <paramref name="auth"/>.</summary>
    public HttpRealtimeDatabase(HttpClient http, IAuthService auth)
        : this(http, force => auth.GetIdTokenAsync(force))
    {
    }

    /// <summary>A client taking its ID tokens from <paramref name="token"/> (argument: force a refresh).</summary>
    public HttpRealtimeDatabase(HttpClient http, Func<bool, Task<string>> token)
    {
        _http = http;
        _token = token;
        Root = new DbLocation(this, string.Empty);
    }

    /// <inheritdoc />
    public IDbRef Root { get; }

    /// <inheritdoc />
    public IDbRef Child(string path) => Root.Child(path);

    internal static string Join(string parent, string path)
    {
        var tail = string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries));
        return parent.Length == 0 ? tail : tail.Length == 0 ? parent : parent + "/" + tail;
    }

    internal async Task<DbSnapshot> ReadAsync(string path, QueryShape shape)
    {
        var answer = await InOrder(write: false, () => SendAsync(HttpMethod.Get, path, shape.ToQueryString(), null)).ConfigureAwait(false);
        var key = path.Length == 0 ? null : path[(path.LastIndexOf('/') + 1)..];
        try
        {
            if (shape.IsEmpty)
                return DbSnapshot.FromJson(key, string.IsNullOrWhiteSpace(answer) ? "null" : answer);
            using var doc = JsonDocument.Parse(answer);
            var rows = new List<(string, JsonElement)>();
            foreach (var row in doc.RootElement.EnumerateArray())
                rows.Add((row.GetProperty("key").GetString() ?? string.Empty, row.TryGetProperty("value", out var v) ? v.Clone() : default));
            return DbSnapshot.FromRows(key, rows);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new DatabaseException(200, 0, "The server's answer was not readable", e);
        }
    }

    internal async Task WriteAsync(HttpMethod method, string path, string? json) =>
        await InOrder(write: true, () => SendAsync(method, path, string.Empty, json)).ConfigureAwait(false);

    internal async Task<IDbRef> PushAsync(string path, string json)
    {
        var answer = await InOrder(write: true, () => SendAsync(HttpMethod.Post, path, string.Empty, json)).ConfigureAwait(false);
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var name = doc.RootElement.GetProperty("name").GetString();
            if (string.IsNullOrEmpty(name))
                throw new DatabaseException(200, 0, "The server gave no key for the pushed child");
            return new DbLocation(this, Join(path, name));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new DatabaseException(200, 0, "The server's answer was not readable", e);
        }
    }

    // Starts the request once every write made before it has been answered (or has failed).
    private Task<string> InOrder(bool write, Func<Task<string>> send)
    {
        lock (_order)
        {
            var request = After(_lastWrite, send);
            if (write)
                _lastWrite = request;
            return request;
        }
    }

    private static async Task<string> After(Task earlier, Func<Task<string>> send)
    {
        try
        {
            await earlier.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // An earlier write's failure belongs to whoever made that write.
        }

        return await send().ConfigureAwait(false);
    }

    private async Task<string> SendAsync(HttpMethod method, string path, string query, string? json)
    {
        var uri = BuildUri(path) + query;
        for (var attempt = 0; ; attempt++)
        {
            string token;
            try
            {
                token = await _token(attempt > 0).ConfigureAwait(false);
            }
            catch (AuthException e)
            {
                throw new DatabaseException((int)HttpStatusCode.Unauthorized, e.ErrorCode, "Not signed in: " + e.Message, e);
            }
            ServerAnswer answer;
            try
            {
                answer = await ServerHttp.SendAsync(_http, method, uri, json is null ? null : new StringContent(json, Encoding.UTF8, "application/json"), token).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                throw new DatabaseException(0, 0, "The server could not be reached", e);
            }
            if (answer.IsSuccess)
                return answer.Body;
            if (answer.Status == (int)HttpStatusCode.Unauthorized && attempt == 0)
                continue;
            ServerHttp.TryReadError(answer.Body, out var code, out var message);
            throw new DatabaseException(answer.Status, code,
                message.Length > 0 ? message : "Server answered " + answer.Status.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static string BuildUri(string path)
    {
        var sb = new StringBuilder("db");
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // "." and ".." would be folded away by URI normalisation and address another location.
            if (segment is "." or "..")
                throw new DatabaseException(400, 0, "Invalid key: " + segment);
            sb.Append('/').Append(Uri.EscapeDataString(segment));
        }
        return sb.ToString();
    }
}
