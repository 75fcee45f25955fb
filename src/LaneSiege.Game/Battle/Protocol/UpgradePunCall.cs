using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"UpgradePun" on a build node: the builder after replacing the tower; upgrade burst.</summary>
public readonly record struct UpgradePunCall : IRemoteCall<UpgradePunCall>
{
    public static string Name => RemoteCalls.UpgradePun;

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
    }

    public static UpgradePunCall Read(ref WireReader reader) => default;
}
