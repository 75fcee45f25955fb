using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"GameIsOver" on the match manager: the master client when the clock or the lives reach 0.</summary>
public readonly record struct GameIsOverCall : IRemoteCall<GameIsOverCall>
{
    public static string Name => RemoteCalls.GameIsOver;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static GameIsOverCall Read(ref WireReader reader) => default;
}
