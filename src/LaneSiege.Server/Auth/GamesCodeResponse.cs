namespace LaneSiege.Server.Auth;

/// <summary>A one-time games-service code and its lifetime in seconds.</summary>
public sealed record GamesCodeResponse(string Code, int ExpiresIn);
