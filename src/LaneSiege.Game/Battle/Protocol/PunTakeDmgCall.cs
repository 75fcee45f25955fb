using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PUNTakeDMG" on a unit: the master client, for each damage (true) or heal (false) its projectiles deliver; <c>amount</c> is positive.</summary>
public readonly record struct PunTakeDmgCall(bool IsDamage, float amount) : IRemoteCall<PunTakeDmgCall>
{
    public static string Name => RemoteCalls.PUNTakeDMG;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public object?[] ToArgs() => [IsDamage, amount];

    public static PunTakeDmgCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 2, Name);
        return new PunTakeDmgCall(WireValue.Bool(args[0]), WireValue.Float(args[1]));
    }
}
