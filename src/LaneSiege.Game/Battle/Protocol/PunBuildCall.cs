using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PunBuild" on a build node: the builder after creating the tower; node taken, build burst.</summary>
public readonly record struct PunBuildCall : IRemoteCall<PunBuildCall>
{
    public static string Name => RemoteCalls.PunBuild;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static PunBuildCall Read(ref WireReader reader) => default;
}
