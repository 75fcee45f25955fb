namespace LaneSiege.Contract.Auth;

/// <summary>Body of a display name and photo change; a missing field keeps its value.</summary>
public sealed record UpdateProfileRequest(string? DisplayName, string? PhotoUrl);
