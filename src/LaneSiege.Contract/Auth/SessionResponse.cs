namespace LaneSiege.Contract.Auth;

/// <summary>
/// Answer of every operation that signs a user in: the user, a short-lived ID token, a refresh token and
/// the ID token's lifetime in seconds. <c>Email</c> is null for a games-service account.
/// </summary>
public sealed record SessionResponse(string Uid, string? Email, string DisplayName, string PhotoUrl, string IdToken, string RefreshToken, long ExpiresIn)
{
    /// <inheritdoc />
    public override string ToString() => $"SessionResponse {{ Uid = {Uid} }}";
}
