namespace LaneSiege.Server.Auth;

/// <summary>Body of sign-up, sign-in and re-authentication.</summary>
public sealed record CredentialsRequest(string? Email, string? Password);
