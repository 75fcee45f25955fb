using System.Numerics;

namespace LaneSiege.Services.Rooms;

/// <summary>A networked object created by a peer from the template of that name.</summary>
public sealed record CreationMessage(int ViewId, string TemplateName, Vector3 Position, Quaternion Rotation, int OwnerActor);
