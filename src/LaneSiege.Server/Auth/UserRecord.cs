namespace LaneSiege.Server.Auth;

/// <summary>A stored account. Platform accounts have no e-mail address and no password.</summary>
public sealed record UserRecord(string Uid, string? Email, string DisplayName, string PhotoUrl, string? PasswordHash);
