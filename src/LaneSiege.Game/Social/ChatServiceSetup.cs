using LaneSiege.Services.Auth;
using LaneSiege.Services.Chat;

namespace LaneSiege.Game.Social;

/// <summary>The chat clients of one LaneSiege server for the game's services.</summary>
public static class ChatServiceSetup
{
    /// <summary>Makes chat clients for the server at <paramref name="serverBase"/> that sign in with the signed-in user's ID token.</summary>
    public static Func<IChatService> ForServer(Uri serverBase, IAuthService auth)
    {
        ArgumentNullException.ThrowIfNull(serverBase);
        ArgumentNullException.ThrowIfNull(auth);
        return () => new ChatClient(ChatClient.EndpointFor(serverBase), RoomServiceSetup.IdTokenOf(auth));
    }
}
