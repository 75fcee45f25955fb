namespace LaneSiege.Services.Rooms;

/// <summary>A buffered remote call as an offline room keeps it: which call went to which object, from whom. Nobody can
/// join an offline room to have it replayed, so its values are not kept (nor gathered by the sender).</summary>
public readonly record struct KeptCall(int ViewId, string Method, int SenderActor);
