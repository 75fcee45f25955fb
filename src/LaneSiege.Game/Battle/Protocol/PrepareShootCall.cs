using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PrepareShoot" on a tower: the master client when countdown and warm-up are out and it has a target.</summary>
public readonly record struct PrepareShootCall : IRemoteCall<PrepareShootCall>
{
    public static string Name => RemoteCalls.PrepareShoot;

    public static RpcTarget Target => RpcTarget.All;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
    }

    public static PrepareShootCall Read(ref WireReader reader) => default;
}
