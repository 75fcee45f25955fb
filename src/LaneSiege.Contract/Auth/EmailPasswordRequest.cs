namespace LaneSiege.Contract.Auth;

/// <summary>Body of sign-up, sign-in and re-authentication; a missing field is refused with its own code.</summary>
public sealed record EmailPasswordRequest(string? Email, string? Password)
{
    /// <inheritdoc />
    public override string ToString() => $"EmailPasswordRequest {{ Email = {Email} }}";
}
