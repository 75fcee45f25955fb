/*
 * Turns whatever reaches a networked object into short text lines, so tests can compare order as
 * well as content. Calls come in through the RemoteCall handlers, and the stream pair carries
 * Clock from the writing peer to the reading one.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A behaviour with remote calls and a stream that records what reached it.</summary>
internal sealed class Probe : Behaviour, IStreamObserved<ClockStream>
{
    public List<string> Log { get; } = [];

    public int Clock { get; set; } = 201;

    public bool WriteClock { get; set; } = true;

    [RemoteCall]
    public void OnDamage(PunTakeDmgCall call)
    {
        Log.Add($"dmg {call.IsDamage} {call.amount}");
        // The limit includes 100: damage of 40 logs one line, 100 or 120 also sends a death. The
        // damage is logged first, so "dmg" stands before "die" even though the death runs at once.
        if (call.amount >= 100)
            Object.GetComponent<NetView>()!.Send(new DieCall());
    }

    [RemoteCall]
    public void OnDie(DieCall call) => Log.Add("die");

    [RemoteCall]
    public void OnPingOthers(OthersPingCall call) => Log.Add("ping others");

    [RemoteCall]
    public void OnPingMaster(MasterClientPingCall call) => Log.Add("ping master");

    [RemoteCall]
    public void OnReady(AtkSetRdyCall call) =>
        Log.Add($"rdy {call._Status} {string.Join("", call.Levels)}");

    [RemoteCall]
    public void OnPlace(PlaceCall call) =>
        Log.Add($"place {call.At} {call.Turn.W} {string.Join("", call.Levels)} {call.Weights.Length} {call.Label}");

    public void OnJoinedRoom() => Log.Add("joined");

    public ClockStream? OnWriteStream() => WriteClock ? new ClockStream(Clock) : null;

    public void OnReadStream(ClockStream frame)
    {
        Clock = frame.SecI;
        Log.Add($"clock {Clock}");
    }
}
