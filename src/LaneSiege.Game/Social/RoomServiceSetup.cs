using LaneSiege.Engine.Hosting;
using LaneSiege.Networking;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Social;

/// <summary>Installs the network room client of one LaneSiege server for a game host.</summary>
public static class RoomServiceSetup
{
    /// <summary>
    /// Gives <paramref name="host"/> a room client for the server at <paramref name="serverBase"/> that signs in
    /// with the signed-in user's ID token; it becomes the active service (the menu connects it).
    /// </summary>
    public static RoomClient UseServer(GameHost host, Uri serverBase, IAuthService auth)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(auth);
        var client = new RoomClient(RoomClient.EndpointFor(serverBase), IdTokenOf(auth));
        NetSession.For(host).UseNetwork(client);
        return client;
    }

    /// <summary>The signed-in user's current ID token for a room client's first frame; null when signed out or when it cannot be had.</summary>
    public static Func<CancellationToken, Task<string?>> IdTokenOf(IAuthService auth)
    {
        ArgumentNullException.ThrowIfNull(auth);
        return async _ =>
        {
            if (auth.CurrentUser is null)
                return null;
            try
            {
                return await auth.GetIdTokenAsync().ConfigureAwait(false);
            }
            catch (AuthException)
            {
                return null;
            }
        };
    }
}
