namespace LaneSiege.Services.Auth.Wire;

/// <summary>Body of a display name and photo change.</summary>
public sealed record UpdateProfileRequest(string DisplayName, string PhotoUrl);
