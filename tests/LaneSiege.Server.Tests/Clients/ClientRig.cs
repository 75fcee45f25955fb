/*
 * Bundles one player's client services with a credential store on disk and counts the user and
 * token events they raise. Restart builds another rig on the same folder, which imitates starting
 * the game again. The folder belongs to the rig that created it, so that rig must outlive its
 * restarts.
 */
using LaneSiege.Services;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Server.Tests.Clients;

/// <summary>One headless player's services on the loopback server, with a credential folder of its own.</summary>
public sealed class ClientRig : IDisposable
{
    /// <summary>
    /// Null when the caller passed a folder; Dispose then leaves that folder alone.
    /// </summary>
    private readonly TempFolder? _owned;
    private int _userChanges;
    private int _tokenChanges;

    public ClientRig(ClientsServer server, string? credentialFolder = null, TimeProvider? time = null)
    {
        if (credentialFolder is null)
        {
            _owned = new TempFolder();
            credentialFolder = _owned.Path;
        }
        CredentialFolder = credentialFolder;
        Store = new FileCredentialStore(credentialFolder);
        // Uses the server's clock by default, so that moving it ages tokens on both sides alike.
        Services = new ServerServices(server.Url, Store, new AuthClientOptions { Time = time ?? server.Clock });
        // Counted with Interlocked because the events may come from background work such as the
        // restore.
        Services.Auth.UserChanged += (_, _) => Interlocked.Increment(ref _userChanges);
        Services.Auth.TokenChanged += (_, _) => Interlocked.Increment(ref _tokenChanges);
    }

    public string CredentialFolder { get; }

    public FileCredentialStore Store { get; }

    public ServerServices Services { get; }

    public IAuthService Auth => Services.Auth;

    public int UserChanges => Volatile.Read(ref _userChanges);

    public int TokenChanges => Volatile.Read(ref _tokenChanges);

    /// <summary>A second start of the game on the same machine and profile.</summary>
    public ClientRig Restart(ClientsServer server, TimeProvider? time = null) => new(server, CredentialFolder, time);

    public static string NewEmail() => "p" + Guid.NewGuid().ToString("N")[..12] + "@example.test";

    public void Dispose()
    {
        // Services stop before the folder that holds their credentials is removed.
        Services.Dispose();
        _owned?.Dispose();
    }
}
