namespace LaneSiege.Server.Auth;

/// <summary>Body of a display name and photo change; a missing field keeps its value.</summary>
public sealed record ProfileRequest(string? DisplayName, string? PhotoUrl);
