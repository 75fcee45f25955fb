namespace LaneSiege.Services.Credentials;

/// <summary>
/// Protected storage of small secrets by name (the stored password, the auth session, the device identity).
/// Safe to call from any thread.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The secret stored under <paramref name="name"/>, or null.</summary>
    string? Get(string name);

    /// <summary>Stores <paramref name="value"/> under <paramref name="name"/>, replacing any earlier one.</summary>
    void Set(string name, string value);

    /// <summary>Removes the secret under <paramref name="name"/>; false when there was none.</summary>
    bool Delete(string name);
}
