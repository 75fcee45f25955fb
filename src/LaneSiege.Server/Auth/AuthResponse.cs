namespace LaneSiege.Server.Auth;

/// <summary>Answer of every operation that signs a user in: the user and a fresh token pair.</summary>
public sealed record AuthResponse(string Uid, string? Email, string DisplayName, string PhotoUrl, string IdToken, string RefreshToken, int ExpiresIn);
