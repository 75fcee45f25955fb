namespace LaneSiege.Services;

/// <summary>The values of a client's own error type that a <see cref="ServerSocket{TError}"/> ends with.</summary>
/// <param name="ClientDisconnect">The client closed or aborted the connection.</param>
/// <param name="ConnectionLost">The connection failed, was closed by the server or went silent.</param>
/// <param name="Unauthorized">No ID token was available for the first frame.</param>
/// <param name="BadRequest">The server sent a frame larger than the client accepts.</param>
internal sealed record SocketErrors<TError>(TError ClientDisconnect, TError ConnectionLost, TError Unauthorized, TError BadRequest)
    where TError : struct;
