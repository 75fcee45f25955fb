namespace LaneSiege.Server.Rooms;

/// <summary>Checks an ID token and gives the signed-in user's id, or null when the token is not valid.</summary>
public delegate ValueTask<string?> RelayTokenValidator(string idToken, CancellationToken cancellationToken);
