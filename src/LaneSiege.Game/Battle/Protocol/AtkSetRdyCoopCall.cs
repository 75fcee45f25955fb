using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"ATKSetRdyCoop" on the ready handshake: the coop master client, likewise; its defL1 … defL6.</summary>
public readonly record struct AtkSetRdyCoopCall(bool _Status, int _a1, int _a2, int _a3, int _a4, int _a5, int _a6) : IRemoteCall<AtkSetRdyCoopCall>
{
    public static string Name => RemoteCalls.ATKSetRdyCoop;

    public static RpcTarget Target => RpcTarget.OthersBuffered;

    /// <summary>The six levels in unit order 0 to 5.</summary>
    public int[] Levels => [_a1, _a2, _a3, _a4, _a5, _a6];

    /// <summary>An announcement (status true) with six levels in unit order.</summary>
    public static AtkSetRdyCoopCall Announce(IReadOnlyList<int> levels) =>
        new(true, levels[0], levels[1], levels[2], levels[3], levels[4], levels[5]);

    public void Write(WireWriter writer) => HandshakeLevels.Write(writer, _Status, Levels);

    public static AtkSetRdyCoopCall Read(ref WireReader reader) =>
        HandshakeLevels.Read(ref reader, static (status, l) => new AtkSetRdyCoopCall(status, l[0], l[1], l[2], l[3], l[4], l[5]));
}
