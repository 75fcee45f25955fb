using System.Reflection;

namespace LaneSiege.Server.Auth;

/// <summary>The page a reset mail links to: choose a new password, with its checks and a clear result.</summary>
public static class ResetPageApi
{
    private static readonly Lazy<byte[]> Page = new(() => Resource("LaneSiege.Server.reset-page.html"));
    private static readonly Lazy<byte[]> Script = new(() => Resource("LaneSiege.Server.reset-page.js"));

    public static IEndpointRouteBuilder MapResetPage(this IEndpointRouteBuilder app)
    {
        app.MapGet("/reset-password", (HttpContext context) => Serve(context, Page.Value, "text/html; charset=utf-8"));
        app.MapGet("/reset-password.js", (HttpContext context) => Serve(context, Script.Value, "text/javascript; charset=utf-8"));
        return app;
    }

    private static IResult Serve(HttpContext context, byte[] body, string type)
    {
        var headers = context.Response.Headers;
        // Only its own script and its own server; never inside another site's frame; the address never leaves in a Referer.
        headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; connect-src 'self'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        headers["X-Content-Type-Options"] = "nosniff";
        headers.CacheControl = "no-store";
        return Results.Bytes(body, type);
    }

    private static byte[] Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"{name} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
