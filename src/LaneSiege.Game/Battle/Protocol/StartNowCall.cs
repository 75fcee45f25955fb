using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"StartNow" on a unit: every peer, once when its copy starts; receivers set full walking speed.</summary>
public readonly record struct StartNowCall : IRemoteCall<StartNowCall>
{
    public static string Name => RemoteCalls.StartNow;

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
    }

    public static StartNowCall Read(ref WireReader reader) => default;
}
