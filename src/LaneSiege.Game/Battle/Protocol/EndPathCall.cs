using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"EndPath" on a unit: the master client, when its copy is at the lane end; lane-end burst, lives lost, unit removed.</summary>
public readonly record struct EndPathCall : IRemoteCall<EndPathCall>
{
    public static string Name => RemoteCalls.EndPath;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public object?[] ToArgs() => [];

    public static EndPathCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 0, Name);
        return default;
    }
}
