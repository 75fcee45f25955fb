using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"UpgradePun" on a tutorial build node: as on a PvP node, but kept by the room (buffered).</summary>
public readonly record struct UpgradePunTutCall : IRemoteCall<UpgradePunTutCall>
{
    public static string Name => RemoteCalls.UpgradePun;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static UpgradePunTutCall Read(ref WireReader reader) => default;
}
