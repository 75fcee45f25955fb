/*
 * Has no RemoteCall handler on Probe, so sending it must add no log line and raise no error.
 */
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A call no behaviour handles.</summary>
internal readonly record struct UnhandledCall : IRemoteCall<UnhandledCall>
{
    public static string Name => "NotRemote";

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
    }

    public static UnhandledCall Read(ref WireReader reader) => default;
}
