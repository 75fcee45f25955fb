using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"SellPun" on a build node: the builder after destroying the tower; node free, sell burst.</summary>
public readonly record struct SellPunCall : IRemoteCall<SellPunCall>
{
    public static string Name => RemoteCalls.SellPun;

    public static RpcTarget Target => RpcTarget.All;

    public object?[] ToArgs() => [];

    public static SellPunCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 0, Name);
        return default;
    }
}
