namespace LaneSiege.Services.Auth.Wire;

/// <summary>Body of sign-up, sign-in and re-authentication.</summary>
public sealed record EmailPasswordRequest(string Email, string Password)
{
    /// <inheritdoc />
    public override string ToString() => $"EmailPasswordRequest {{ Email = {Email} }}";
}
