namespace LaneSiege.Engine.Web;

/// <summary>Plain web GET for the game (version and time endpoints). Requests complete on a pool thread and are
/// read by polling, so game code never waits or sees an exception.</summary>
public sealed class WebClient : IDisposable
{
    private readonly Func<string, CancellationToken, Task<string>>? _fetcher;
    private HttpClient? _http;

    public WebClient(Func<string, CancellationToken, Task<string>>? fetcher = null) => _fetcher = fetcher;

    /// <summary>Longest a request may take before it counts as failed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(null, "not an http(s) URL");
            return request;
        }
        _ = Run(request);
        return request;
    }

    private async Task Run(WebRequest request)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            var text = _fetcher is not null
                ? await _fetcher(request.Url, cts.Token).ConfigureAwait(false)
                : await Http().GetStringAsync(new Uri(request.Url), cts.Token).ConfigureAwait(false);
            request.Finish(text, null);
        }
        catch (Exception e)
        {
            request.Finish(null, e.Message);
        }
    }

    private HttpClient Http() => _http ??= new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public void Dispose() => _http?.Dispose();
}
