namespace LaneSiege.Server.Auth;

/// <summary>Body of a sign-in with a games-service code.</summary>
public sealed record GamesSignInRequest(string? Code);
