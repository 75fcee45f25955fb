namespace LaneSiege.Services.Auth.Wire;

/// <summary>Body of a token refresh and of a sign-out.</summary>
public sealed record RefreshRequest(string RefreshToken)
{
    /// <inheritdoc />
    public override string ToString() => "RefreshRequest";
}
