using System.Diagnostics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>Runs clients' per-frame service calls until a condition holds, and settles rooms with marker calls.</summary>
public static class Pump
{
    /// <summary>The method name of marker calls; <see cref="EventLog"/> keeps them apart from the lines it records.</summary>
    public const string Marker = "Marker";

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static int _round;

    public static double Now => Clock.Elapsed.TotalSeconds;

    public static Task UntilAsync(Func<bool> condition, params IRoomService[] clients) =>
        Poll.UntilAsync(condition, "the rooms", () => Service(clients), pauseMs: 5,
            detail: () => string.Join("; ", clients.Select(c => $"{c.State} in {c.CurrentRoom?.Name ?? "no room"} with {c.Players.Count}")));

    public static void Service(params IRoomService[] clients)
    {
        foreach (var c in clients)
            c.Service(Now);
    }

    /// <summary>
    /// Every peer sends a marker call to the others of its room, then this waits until each has every other
    /// peer's marker. The relay keeps each sender's order, so whatever a peer sent before has reached the others
    /// by then: what a log lacks now does not come later.
    /// </summary>
    public static async Task SettledAsync(params (IRoomService Client, EventLog Log)[] peers)
    {
        var round = Interlocked.Increment(ref _round);
        foreach (var (client, _) in peers)
            client.SendRemoteCall(1, Marker, RemoteReceivers.Others, buffered: false, [round]);
        await UntilAsync(
            () => peers.All(p => peers.All(q => ReferenceEquals(p.Client, q.Client) || p.Log.HasMarker(q.Client.LocalActor, round))),
            [.. peers.Select(p => p.Client)]);
    }
}
