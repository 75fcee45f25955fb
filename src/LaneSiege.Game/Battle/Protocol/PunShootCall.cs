using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PunShoot" on a unit: the master client after a shooter's wind-up; each peer creates the wall projectile.</summary>
public readonly record struct PunShootCall : IRemoteCall<PunShootCall>
{
    public static string Name => RemoteCalls.PunShoot;

    public static RpcTarget Target => RpcTarget.All;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static PunShootCall Read(ref WireReader reader) => default;
}
