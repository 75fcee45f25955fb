using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"Die" on a unit: sent on fatal damage by every peer and each frame by the master client while the match is over; the unit dies once.</summary>
public readonly record struct DieCall : IRemoteCall<DieCall>
{
    public static string Name => RemoteCalls.Die;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static DieCall Read(ref WireReader reader) => default;
}
