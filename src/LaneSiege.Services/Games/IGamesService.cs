namespace LaneSiege.Services.Games;

/// <summary>
/// The platform's games-service sign-in: authenticates the local player and hands out a one-time server
/// authorization code that the auth service turns into a signed-in account.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether the last authentication succeeded.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The local player's id on the games service (empty before authentication).</summary>
    string LocalPlayerId { get; }

    /// <summary>Whether authentication should also obtain a server authorization code, and whether to force a fresh one.</summary>
    void Configure(bool requestServerAuthCode, bool forceRefresh);

    /// <summary>Authenticates the local player; true on success. Completes on a worker thread; never faults.</summary>
    Task<bool> AuthenticateAsync();

    /// <summary>The server authorization code of the last successful authentication; empty when there is none.</summary>
    string GetServerAuthCode();
}
