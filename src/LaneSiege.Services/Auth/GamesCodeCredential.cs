namespace LaneSiege.Services.Auth;

/// <summary>A one-time games-service authorization code.</summary>
public sealed record GamesCodeCredential(string Code) : AuthCredential
{
    /// <inheritdoc />
    public override string ToString() => "GamesCodeCredential";
}
