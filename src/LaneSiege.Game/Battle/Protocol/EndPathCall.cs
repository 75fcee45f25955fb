using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"EndPath" on a unit: the master client, when its copy is at the lane end; lane-end burst, lives lost, unit removed.</summary>
public readonly record struct EndPathCall : IRemoteCall<EndPathCall>
{
    public static string Name => RemoteCalls.EndPath;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static EndPathCall Read(ref WireReader reader) => default;
}
