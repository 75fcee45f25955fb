namespace LaneSiege.Server.Chat;

/// <summary>Whether <c>userId</c> (a chat identity) belongs to the signed-in user <c>uid</c>.</summary>
public delegate ValueTask<bool> ChatIdentityCheck(string uid, string userId, CancellationToken cancellationToken);
