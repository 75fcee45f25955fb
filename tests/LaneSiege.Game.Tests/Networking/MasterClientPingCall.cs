/*
 * Carries no values, so Write and Read touch nothing; the name and target are the whole message,
 * which Probe logs as "ping master".
 */
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A call for the target group MasterClient.</summary>
internal readonly record struct MasterClientPingCall : IRemoteCall<MasterClientPingCall>
{
    public static string Name => "PingMasterClient";

    public static RpcTarget Target => RpcTarget.MasterClient;

    public void Write(WireWriter writer)
    {
    }

    public static MasterClientPingCall Read(ref WireReader reader) => default;
}
