using LaneSiege.Services.Http;

namespace LaneSiege.Services.Availability;

/// <summary>Availability of our server: GET /health answering 2xx.</summary>
public sealed class HttpServiceAvailability : IServiceAvailability
{
    private readonly HttpClient _http;

    /// <summary>A check on <paramref name="http"/> (base address: the server).</summary>
    public HttpServiceAvailability(HttpClient http) => _http = http;

    /// <inheritdoc />
    public async Task<ServiceStatus> CheckAsync()
    {
        try
        {
            var answer = await ServerHttp.SendAsync(_http, HttpMethod.Get, "health", null, null).ConfigureAwait(false);
            return answer.IsSuccess ? ServiceStatus.Available : ServiceStatus.Unhealthy;
        }
        catch (HttpRequestException)
        {
            return ServiceStatus.Unreachable;
        }
    }
}
