using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PunShoot" on a unit: the master client after a shooter's wind-up; each peer creates the wall projectile.</summary>
public readonly record struct PunShootCall : IRemoteCall<PunShootCall>
{
    public static string Name => RemoteCalls.PunShoot;

    public static RpcTarget Target => RpcTarget.All;

    public object?[] ToArgs() => [];

    public static PunShootCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 0, Name);
        return default;
    }
}
