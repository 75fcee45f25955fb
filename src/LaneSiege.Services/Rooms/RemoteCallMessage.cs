namespace LaneSiege.Services.Rooms;

/// <summary>A remote call that arrived for a networked object; the sender is stamped by the server.</summary>
public sealed record RemoteCallMessage(int ViewId, string Method, int SenderActor, object?[] Args);
