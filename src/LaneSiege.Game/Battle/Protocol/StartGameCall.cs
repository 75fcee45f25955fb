using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"StartGame" on the match manager: the master client once both ready flags are set.</summary>
public readonly record struct StartGameCall : IRemoteCall<StartGameCall>
{
    public static string Name => RemoteCalls.StartGame;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static StartGameCall Read(ref WireReader reader) => default;
}
