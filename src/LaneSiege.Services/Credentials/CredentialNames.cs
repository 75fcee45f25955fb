namespace LaneSiege.Services.Credentials;

/// <summary>Names of the secrets the system keeps in the credential store.</summary>
public static class CredentialNames
{
    /// <summary>The password of the last guest creation or e-mail sign-in; read only to re-authenticate.</summary>
    public const string Password = "PASSWORD";

    /// <summary>The remembered auth session (user and refresh token).</summary>
    public const string AuthSession = "auth.session";

    /// <summary>This device's games-service identity.</summary>
    public const string GamesDeviceId = "games.deviceId";

    /// <summary>This device's games-service secret.</summary>
    public const string GamesDeviceSecret = "games.deviceSecret";
}
