using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"SellPun" on a build node: the builder after destroying the tower; node free, sell burst.</summary>
public readonly record struct SellPunCall : IRemoteCall<SellPunCall>
{
    public static string Name => RemoteCalls.SellPun;

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
    }

    public static SellPunCall Read(ref WireReader reader) => default;
}
