using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PunSwitchLane" on the spawn manager: every peer at start, the attacker when the switch moves; receivers apply their own switch.</summary>
public readonly record struct PunSwitchLaneCall : IRemoteCall<PunSwitchLaneCall>
{
    public static string Name => RemoteCalls.PunSwitchLane;

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
    }

    public static PunSwitchLaneCall Read(ref WireReader reader) => default;
}
