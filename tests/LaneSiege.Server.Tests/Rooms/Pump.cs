using System.Diagnostics;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>Runs clients' per-frame service calls until a condition holds, with a generous timeout.</summary>
public static class Pump
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static double Now => Clock.Elapsed.TotalSeconds;

    public static async Task UntilAsync(Func<bool> condition, params IRoomService[] clients)
    {
        var deadline = Now + 20;
        while (true)
        {
            foreach (var c in clients)
                c.Service(Now);
            if (condition())
                return;
            if (Now > deadline)
                throw new TimeoutException("The condition did not hold within 20 seconds.");
            await Task.Delay(5);
        }
    }

    /// <summary>Service the clients for a while (to show that something does not happen).</summary>
    public static async Task ForAsync(double seconds, params IRoomService[] clients)
    {
        var end = Now + seconds;
        while (Now < end)
        {
            foreach (var c in clients)
                c.Service(Now);
            await Task.Delay(5);
        }
    }
}
