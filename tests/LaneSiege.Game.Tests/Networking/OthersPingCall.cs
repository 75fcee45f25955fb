/*
 * Carries no values, so Write and Read touch nothing; a sender's own Probe must not log "ping
 * others" for it.
 */
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A call for the target group Others.</summary>
internal readonly record struct OthersPingCall : IRemoteCall<OthersPingCall>
{
    public static string Name => "PingOthers";

    public static RpcTarget Target => RpcTarget.Others;

    public void Write(WireWriter writer)
    {
    }

    public static OthersPingCall Read(ref WireReader reader) => default;
}
