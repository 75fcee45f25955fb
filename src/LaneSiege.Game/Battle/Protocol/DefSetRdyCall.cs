using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"DEFSetRdy" on the ready handshake: the defender, likewise; its defL1 … defL6.</summary>
public readonly record struct DefSetRdyCall(bool _Status, int _d1, int _d2, int _d3, int _d4, int _d5, int _d6) : IRemoteCall<DefSetRdyCall>
{
    public static string Name => RemoteCalls.DEFSetRdy;

    public static RpcTarget Target => RpcTarget.OthersBuffered;

    /// <summary>The six levels in unit order 0 to 5.</summary>
    public int[] Levels => [_d1, _d2, _d3, _d4, _d5, _d6];

    /// <summary>An announcement (status true) with six levels in unit order.</summary>
    public static DefSetRdyCall Announce(IReadOnlyList<int> levels) =>
        new(true, levels[0], levels[1], levels[2], levels[3], levels[4], levels[5]);

    public object?[] ToArgs() => [_Status, _d1, _d2, _d3, _d4, _d5, _d6];

    public static DefSetRdyCall FromArgs(object?[] args)
    {
        WireValue.Count(args, 7, Name);
        return new DefSetRdyCall(WireValue.Bool(args[0]), WireValue.Int(args[1]), WireValue.Int(args[2]), WireValue.Int(args[3]),
            WireValue.Int(args[4]), WireValue.Int(args[5]), WireValue.Int(args[6]));
    }
}
