using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"DisableCountDown" on the coop match manager: the master client when the start countdown runs out.</summary>
public readonly record struct DisableCountDownCall : IRemoteCall<DisableCountDownCall>
{
    public static string Name => RemoteCalls.DisableCountDown;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static DisableCountDownCall Read(ref WireReader reader) => default;
}
