using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Sends a protocol message on a networked object with its own name and target group.</summary>
public static class ProtocolExtensions
{
    public static void Send<T>(this NetView view, T call) where T : IRemoteCall<T> =>
        view.RPC(T.Name, T.Target, call.ToArgs());
}
