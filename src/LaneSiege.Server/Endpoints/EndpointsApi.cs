using System.Globalization;
using LaneSiege.Server.Database.Storage;

namespace LaneSiege.Server.Endpoints;

/// <summary>The plain web endpoints: the current build version, the web time and the health check.</summary>
public static class EndpointsApi
{
    /// <summary>Date then time of day in UTC; the date fields run from year to day, so their digits joined grow day by day.</summary>
    public const string TimeFormat = "yyyy-MM-dd/HH:mm:ss";

    public static IEndpointRouteBuilder MapEndpointsApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/curver.php", (ServerOptions options) => Results.Text(options.CurrentVersion, "text/plain"));
        app.MapGet("/time", (WebClock clock) => Results.Text(Format(clock.Now()), "text/plain"));
        app.MapGet("/health", Health);
        return app;
    }

    public static string Now(TimeProvider time) => Format(time.GetUtcNow());

    /// <summary>A web time in the form <c>/time</c> answers.</summary>
    public static string Format(DateTimeOffset time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    private static async Task<IResult> Health(StorageProvider storage)
    {
        await using var c = storage.OpenRead();
        using var cmd = c.Command(null, "SELECT 1");
        await cmd.ExecuteScalarAsync();
        return Results.Text("ok", "text/plain");
    }
}
