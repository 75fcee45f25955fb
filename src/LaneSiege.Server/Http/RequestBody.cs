using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace LaneSiege.Server.Http;

/// <summary>Reads request bodies with a size cap, so an oversized or malformed body is refused before anything changes.</summary>
public static class RequestBody
{
    /// <summary>
    /// The largest body any endpoint accepts. The game's largest write (a whole profile record, under a kilobyte
    /// with a short friend list) fits many times over; one user's writes at the cap cannot hold the store's single
    /// writer long from everyone else's.
    /// </summary>
    public const int MaxBytes = 64 * 1024;

    public static async Task<byte[]> ReadBytesAsync(HttpRequest request, int maxBytes = MaxBytes)
    {
        if (request.ContentLength is long declared && declared > maxBytes)
        {
            throw TooLarge(maxBytes);
        }
        using var buffer = new MemoryStream(request.ContentLength is long n ? (int)n : 256);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
            if (read == 0)
            {
                break;
            }
            if (buffer.Length + read > maxBytes)
            {
                throw TooLarge(maxBytes);
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a JSON object body into a record; a missing, malformed or non-object body is a 400.</summary>
    public static async Task<T> ReadJsonAsync<T>(HttpRequest request, JsonTypeInfo<T> info)
        where T : class
    {
        var bytes = await ReadBytesAsync(request, 64 * 1024);
        try
        {
            if (bytes.Length == 0)
            {
                throw new JsonException("empty body");
            }
            return JsonSerializer.Deserialize(bytes, info) ?? throw new JsonException("null body");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, "the body must be a JSON object");
        }
    }

    private static ApiException TooLarge(int maxBytes) => new(413, ErrorCodes.PayloadTooLarge, $"body larger than {maxBytes} bytes");
}
