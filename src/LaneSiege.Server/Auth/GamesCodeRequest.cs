namespace LaneSiege.Server.Auth;

/// <summary>Body asking the games service for a one-time sign-in code for this device.</summary>
public sealed record GamesCodeRequest(string? DeviceId, string? DeviceSecret);
