namespace LaneSiege.Services.Rooms;

/// <summary>A networked object destroyed by its owner (or by the master client for scene objects).</summary>
public sealed record DestructionMessage(int ViewId, int SenderActor);
