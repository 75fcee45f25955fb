using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"StartNow" on a unit: every peer, once when its copy starts; receivers set full walking speed.</summary>
public readonly record struct StartNowCall : IRemoteCall<StartNowCall>
{
    public static string Name => RemoteCalls.StartNow;

    public static RpcTarget Target => RpcTarget.All;

    public object?[] ToArgs() => [];

    public static StartNowCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 0, Name);
        return default;
    }
}
