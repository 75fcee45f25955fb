namespace LaneSiege.Server.Database;

/// <summary>Answer of a push: the generated key.</summary>
public sealed record PushResponse(string Name);
