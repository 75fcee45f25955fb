namespace LaneSiege.Server.Rooms;

/// <summary>The full name the signed-in user <c>uid</c> holds (the name invitations use), or null when it has none.</summary>
public delegate ValueTask<string?> RelayNameLookup(string uid, CancellationToken cancellationToken);
