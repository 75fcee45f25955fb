namespace LaneSiege.Services.Rooms;

/// <summary>One serialization tick of an observed object, values in write order.</summary>
public sealed record StreamMessage(int ViewId, int SenderActor, object?[] Values);
