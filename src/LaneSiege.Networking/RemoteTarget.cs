using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>A behaviour of a networked object and its handler for one remote call.</summary>
internal readonly record struct RemoteTarget(Behaviour Behaviour, RemoteHandler Handler);
