using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"PUNTakeDMG" on a unit: the master client, for each damage (true) or heal (false) its projectiles deliver; <c>amount</c> is positive.</summary>
public readonly record struct PunTakeDmgCall(bool IsDamage, float amount) : IRemoteCall<PunTakeDmgCall>
{
    public static string Name => RemoteCalls.PUNTakeDMG;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public static bool FromMasterOnly => true;

    public void Write(WireWriter writer)
    {
        writer.Write(IsDamage);
        writer.Write(amount);
    }

    public static PunTakeDmgCall Read(ref WireReader reader) => new(reader.ReadBool(), reader.ReadFloat());
}
