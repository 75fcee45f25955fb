namespace LaneSiege.Server.Tests.Support;

/// <summary>A signed-up account of a test.</summary>
public sealed record TestUser(string Uid, string Email, string Password, string IdToken, string RefreshToken);
