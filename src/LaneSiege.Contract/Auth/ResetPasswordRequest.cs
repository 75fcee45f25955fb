namespace LaneSiege.Contract.Auth;

/// <summary>Body that sets a new password with the code from a reset mail.</summary>
public sealed record ResetPasswordRequest(string? Code, string? Password)
{
    /// <inheritdoc />
    public override string ToString() => "ResetPasswordRequest";
}
