using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"SellPun" on a tutorial build node: as on a PvP node, but kept by the room (buffered).</summary>
public readonly record struct SellPunTutCall : IRemoteCall<SellPunTutCall>
{
    public static string Name => RemoteCalls.SellPun;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static SellPunTutCall Read(ref WireReader reader) => default;
}
