namespace LaneSiege.Services.Auth;

/// <summary>An e-mail address and password.</summary>
public sealed record EmailPasswordCredential(string Email, string Password) : AuthCredential
{
    // The password never appears in logs or debugger views.
    /// <inheritdoc />
    public override string ToString() => $"EmailPasswordCredential {{ Email = {Email} }}";
}
