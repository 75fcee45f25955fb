namespace LaneSiege.Contract.Auth;

/// <summary>The public fields of a user, the answer of a profile change.</summary>
public sealed record UserResponse(string Uid, string? Email, string DisplayName, string PhotoUrl);
