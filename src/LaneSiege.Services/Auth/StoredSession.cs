namespace LaneSiege.Services.Auth;

/// <summary>The remembered session as kept in the credential store.</summary>
public sealed record StoredSession(string Uid, string Email, string DisplayName, string PhotoUrl, string RefreshToken)
{
    /// <inheritdoc />
    public override string ToString() => $"StoredSession {{ Uid = {Uid} }}";
}
