namespace LaneSiege.Services.Auth;

/// <summary>A sign-in with a games-service code: the single-use code, the sign-in it started, and the user it signed in.</summary>
internal sealed class GamesSignIn(string code)
{
    public string Code { get; } = code;

    public Task<AuthUser> Task { get; set; } = null!;

    public volatile string? UserId;
}
