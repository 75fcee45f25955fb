namespace LaneSiege.Server.Auth;

/// <summary>The public fields of a user.</summary>
public sealed record UserResponse(string Uid, string? Email, string DisplayName, string PhotoUrl);
