namespace LaneSiege.Services.Auth;

/// <summary>Proof of identity for a sign-in or a re-authentication.</summary>
public abstract record AuthCredential
{
    private protected AuthCredential()
    {
    }

    /// <summary>An e-mail address and its password.</summary>
    public static AuthCredential FromEmail(string email, string password) => new EmailPasswordCredential(email, password);

    /// <summary>A one-time server authorization code from the games service.</summary>
    public static AuthCredential FromGamesCode(string code) => new GamesCodeCredential(code);
}
