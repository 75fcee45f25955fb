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

    public void Write(WireWriter writer) => HandshakeLevels.Write(writer, _Status, Levels);

    public static DefSetRdyCall Read(ref WireReader reader) =>
        HandshakeLevels.Read(ref reader, static (status, l) => new DefSetRdyCall(status, l[0], l[1], l[2], l[3], l[4], l[5]));
}
