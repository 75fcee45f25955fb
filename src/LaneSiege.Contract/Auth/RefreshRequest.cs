namespace LaneSiege.Contract.Auth;

/// <summary>Body of a token refresh, and optionally of a sign-out.</summary>
public sealed record RefreshRequest(string? RefreshToken)
{
    /// <inheritdoc />
    public override string ToString() => "RefreshRequest";
}
