using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A behaviour with remote calls and a stream that records what reached it.</summary>
internal sealed class Probe : Behaviour, IStreamObserved
{
    public List<string> Log { get; } = [];

    public int Clock { get; set; } = 201;

    public bool WriteClock { get; set; } = true;

    [RemoteCall]
    public void PUNTakeDMG(bool IsDamage, float amount)
    {
        Log.Add($"dmg {IsDamage} {amount}");
        if (amount >= 100)
            Object.GetComponent<NetView>()!.RPC("Die", RpcTarget.AllBuffered);
    }

    [RemoteCall]
    public void Die() => Log.Add("die");

    [RemoteCall]
    public void ATKSetRdy(bool _Status, int _a1, int _a2, int _a3, int _a4, int _a5, int _a6) =>
        Log.Add($"rdy {_Status} {_a1}{_a2}{_a3}{_a4}{_a5}{_a6}");

    [RemoteCall]
    public void Place(Vector3 at, Quaternion turn, int[] levels, float[] weights, string name) =>
        Log.Add($"place {at} {turn.W} {string.Join("", levels)} {weights.Length} {name}");

    public void NotRemote() => Log.Add("not remote");

    public void OnSerializeView(NetStream stream, bool isWriting)
    {
        if (isWriting)
        {
            if (WriteClock)
                stream.SendNext(Clock);
        }
        else
        {
            Clock = (int)stream.ReceiveNext()!;
            Log.Add($"clock {Clock}");
        }
    }
}
