/*
 * Wraps the rest of the request pipeline and turns what it throws into a status and a JSON error
 * body. InvokeAsync picks the answer by exception type; its catch clauses go from specific to
 * general, so the last one gets just what the others let through. WriteAsync sends the answer and
 * also serves the server's fallback endpoint, while RouteOf shortens paths for the log.
 */
using LaneSiege.Contract;

namespace LaneSiege.Server.Http;

/// <summary>Turns refusals into JSON error answers and hides unexpected faults behind a plain 500.</summary>
internal static class ErrorMiddleware
{
    public static async Task InvokeAsync(HttpContext context, Func<Task> next, ILogger logger, Observability.ServerMetrics? metrics = null)
    {
        try
        {
            await next();
        }
        catch (ApiException e)
        {
            metrics?.Refused(context, e.Status, e.Code);
            await WriteAsync(context, e.Status, e.Code, e.Message, e.RetryAfterSeconds);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own body limit surfaces here as 413 and gets the same error code as the
            // cap in RequestBody; other malformed requests keep their status but share one code.
            var code = e.StatusCode == 413 ? ErrorCodes.PayloadTooLarge : ErrorCodes.BadRequest;
            await WriteAsync(context, e.StatusCode, code, e.StatusCode == 413 ? "body too large" : "bad request", null);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (Database.Storage.StorageProvider.IsUnavailable(e))
        {
            logger.LogWarning("Storage unavailable on {Method} {Route}: {ExceptionType}", context.Request.Method, RouteOf(context), e.GetType().Name);
            await WriteAsync(context, 503, ErrorCodes.Busy, "the data store is unavailable; try again shortly", 5);
        }
        catch (Exception e)
        {
            // The exception type and stack only: messages of storage errors may quote values.
            logger.LogError("Unhandled {ExceptionType} on {Method} {Route}: {Stack}", e.GetType().Name, context.Request.Method, RouteOf(context), e.StackTrace);
            await WriteAsync(context, 500, ErrorCodes.Internal, "internal error", null);
        }
    }

    public static Task WriteAsync(HttpContext context, int status, int code, string message, int? retryAfter)
    {
        // Once the headers are sent the status is fixed and Clear would throw, so a late failure
        // leaves the partial answer as it stands.
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (retryAfter is int seconds)
        {
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return context.Response.WriteAsJsonAsync(new ErrorResponse(new ErrorDetail(code, message)), ContractJsonContext.Default.ErrorResponse);
    }

    /// <summary>
    /// Keeps the first path segment, because later ones can name users: "/db/users/x" gives "/db",
    /// and "/db" stays whole.
    /// </summary>
    private static string RouteOf(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var second = path.IndexOf('/', 1);
        return second < 0 ? path : path[..second];
    }
}
