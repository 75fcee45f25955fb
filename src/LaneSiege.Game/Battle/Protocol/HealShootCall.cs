using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"Shoot" on a healer unit: the master client when the heal countdown is out and it has a target.</summary>
public readonly record struct HealShootCall : IRemoteCall<HealShootCall>
{
    public static string Name => RemoteCalls.Shoot;

    public static RpcTarget Target => RpcTarget.All;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static HealShootCall Read(ref WireReader reader) => default;
}
