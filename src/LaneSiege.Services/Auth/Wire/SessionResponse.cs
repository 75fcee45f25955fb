namespace LaneSiege.Services.Auth.Wire;

/// <summary>A signed-in session: the user, a short-lived ID token, a refresh token and the token's lifetime in seconds.</summary>
public sealed record SessionResponse(string? Uid, string? Email, string? DisplayName, string? PhotoUrl, string? IdToken, string? RefreshToken, long ExpiresIn)
{
    /// <inheritdoc />
    public override string ToString() => "SessionResponse";
}
