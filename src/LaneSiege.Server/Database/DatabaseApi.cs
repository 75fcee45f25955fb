/*
 * Serves reads, writes, partial updates, removals and pushes on the JSON tree over HTTP. A handler
 * first resolves the caller's uid from the request, then takes the tree path from the raw request
 * target. Reads are checked here against AccessRules before the store is touched, while writes
 * hand the uid to WriteOp or the store along with the path. The handlers keep no state between
 * requests, and refusals are thrown as ApiException rather than returned.
 */
using System.Text.Json;
using LaneSiege.Contract;
using LaneSiege.Contract.Database;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Http;
using Microsoft.AspNetCore.Http.Features;

namespace LaneSiege.Server.Database;

/// <summary>The <c>/db/{path}</c> endpoints of the JSON tree; every request needs a Bearer ID token.</summary>
public static class DatabaseApi
{
    private const string Prefix = "/db";

    public static IEndpointRouteBuilder MapDatabaseApi(this IEndpointRouteBuilder app)
    {
        foreach (var pattern in new[] { Prefix, Prefix + "/{**path}" })
        {
            app.MapGet(pattern, Get);
            app.MapPut(pattern, Put);
            app.MapPatch(pattern, Patch);
            app.MapDelete(pattern, Delete);
            app.MapPost(pattern, Push);
        }
        return app;
    }

    private static async Task<IResult> Get(HttpRequest request, AuthService auth, TreeStore tree)
    {
        var uid = await auth.AuthenticateAsync(request);
        var path = PathOf(request);
        var query = TreeQuery.FromQueryString(request.Query);
        if (!AccessRules.CanRead(uid, path))
        {
            throw ApiException.Forbidden();
        }
        // Without a query the whole subtree is read; the store answers with ready JSON text either
        // way, so it is passed on without being serialized again.
        return Json(query is null ? await tree.ReadAsync(path) : await tree.QueryAsync(path, query));
    }

    private static async Task<IResult> Put(HttpRequest request, AuthService auth, TreeStore tree)
    {
        var uid = await auth.AuthenticateAsync(request);
        var path = PathOf(request);
        NoQuery(request);
        // The elements given to the store read from this document's memory, so it has to stay
        // undisposed until the write has been awaited.
        using var doc = JsonTree.Parse(await RequestBody.ReadBytesAsync(request));
        await tree.WriteAsync(uid, [WriteOp.For(uid, path, doc.RootElement)]);
        // Echoes the value as it was sent, not as stored: nulls and empty objects still show here
        // although flattening stores nothing for them.
        return Json(doc.RootElement.GetRawText());
    }

    private static async Task<IResult> Patch(HttpRequest request, AuthService auth, TreeStore tree)
    {
        var uid = await auth.AuthenticateAsync(request);
        var path = PathOf(request);
        NoQuery(request);
        using var doc = JsonTree.Parse(await RequestBody.ReadBytesAsync(request));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, "an update is a JSON object of relative paths and values");
        }
        var ops = new List<WriteOp>();
        foreach (var child in doc.RootElement.EnumerateObject())
        {
            // A name may span several levels: "a/b" sent to /db/x writes x/a/b and leaves the
            // other children of x/a out of the operation.
            var relative = DbPath.Parse(child.Name);
            // Names such as "" or "/" parse to no keys and would otherwise target the updated path
            // itself.
            if (relative.Depth == 0)
            {
                throw ApiException.BadRequest(ErrorCodes.InvalidPath, "an update path must name a child");
            }
            ops.Add(WriteOp.For(uid, path.Append(relative), child.Value));
        }
        // The operations go to the store in a single call, after every name has parsed, so one bad
        // name refuses the update before anything is written.
        await tree.WriteAsync(uid, ops);
        return Json(doc.RootElement.GetRawText());
    }

    private static async Task<IResult> Delete(HttpRequest request, AuthService auth, TreeStore tree)
    {
        var uid = await auth.AuthenticateAsync(request);
        var path = PathOf(request);
        NoQuery(request);
        await tree.WriteAsync(uid, [WriteOp.For(uid, path, null)]);
        return Json("null");
    }

    private static async Task<IResult> Push(HttpRequest request, AuthService auth, TreeStore tree)
    {
        var uid = await auth.AuthenticateAsync(request);
        var path = PathOf(request);
        NoQuery(request);
        using var doc = JsonTree.Parse(await RequestBody.ReadBytesAsync(request));
        // A null flattens to no leaves, so the returned key would name nothing.
        if (doc.RootElement.ValueKind == JsonValueKind.Null)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, "a pushed value cannot be null");
        }
        var key = await tree.PushAsync(uid, path, doc.RootElement);
        return Results.Json(new PushResponse(key), ContractJsonContext.Default.PushResponse);
    }

    // Decoded segment by segment from the raw target, so "%2F" inside a key is seen (and refused) as part of it.
    private static DbPath PathOf(HttpRequest request)
    {
        var raw = request.HttpContext.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        var q = raw.IndexOf('?');
        if (q >= 0)
        {
            raw = raw[..q];
        }
        if (raw.StartsWith("http", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(raw, UriKind.Absolute, out var absolute))
        {
            raw = absolute.AbsolutePath;
        }
        // Cut by length alone, relying on routing having matched the prefix: "/db/a" leaves "/a",
        // and "/db" leaves an empty text, which parses to the root.
        var rest = raw.Length > Prefix.Length ? raw[Prefix.Length..] : "";
        try
        {
            return DbPath.ParseEncoded(rest);
        }
        catch (UriFormatException)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidPath, "the path is not valid");
        }
    }

    private static void NoQuery(HttpRequest request)
    {
        if (request.Query.Count > 0)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidQuery, "writes take no query parameters");
        }
    }

    private static IResult Json(string json) => Results.Text(json, "application/json");
}
