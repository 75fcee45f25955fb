namespace LaneSiege.Contract.Database;

/// <summary>Answer of a push: the generated key, which sorts by creation time.</summary>
public sealed record PushResponse(string Name);
