using System.Diagnostics;
using LaneSiege.Engine.Hosting;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// Waits for what another thread, a socket or a loopback server makes true: runs a step (frames of the
/// hosts, a client's service), looks, pauses briefly, and goes again. The time limit only ends a broken run;
/// nothing is asserted about how long the wait took.
/// </summary>
public static class Poll
{
    public const double DefaultSeconds = 20;

    /// <summary>Until <paramref name="condition"/> holds; fails the test naming <paramref name="what"/> (and <paramref name="detail"/>) when the time is up.</summary>
    public static Task UntilAsync(Func<bool> condition, string what, Action? step = null, double seconds = DefaultSeconds,
        int pauseMs = 2, Func<string>? detail = null) =>
        FindAsync(() => Task.FromResult(condition() ? What.Done : null), what, step, seconds, pauseMs, detail);

    /// <summary>Until <paramref name="probe"/> gives something, which it returns.</summary>
    public static Task<T> FindAsync<T>(Func<T?> probe, string what, Action? step = null, double seconds = DefaultSeconds,
        int pauseMs = 2, Func<string>? detail = null) where T : class =>
        FindAsync(() => Task.FromResult(probe()), what, step, seconds, pauseMs, detail);

    /// <summary>Until the awaited <paramref name="probe"/> gives something, which it returns.</summary>
    public static async Task<T> FindAsync<T>(Func<Task<T?>> probe, string what, Action? step = null, double seconds = DefaultSeconds,
        int pauseMs = 2, Func<string>? detail = null) where T : class
    {
        var waited = Stopwatch.StartNew();
        for (var round = 1; ; round++)
        {
            step?.Invoke();
            if (await probe() is { } found)
                return found;
            if (waited.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Timed out after {seconds} s waiting for {what}" + (detail is null ? "" : "; " + detail()));
            if (pauseMs > 0)
                await Task.Delay(pauseMs);
            else if (round % 100 == 0)
                await Task.Delay(1);
            else
                await Task.Yield();
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> back to back, without giving the thread up, until <paramref name="condition"/>
    /// holds: for races in which frames must run ahead of the sockets.
    /// </summary>
    public static void Until(Func<bool> condition, string what, Action step, double seconds = DefaultSeconds, Func<string>? detail = null)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Timed out after {seconds} s waiting for {what}" + (detail is null ? "" : "; " + detail()));
            step();
        }
    }

    /// <summary>
    /// Steps <paramref name="host"/> frame by frame until <paramref name="condition"/> holds, failing after
    /// <paramref name="maxGameSeconds"/> of its game time: for waits that frames of a stepped clock decide.
    /// <paramref name="yieldEachFrame"/> gives other threads (a fetch the host waits for) a turn between frames.
    /// </summary>
    public static void Frames(GameHost host, Func<bool> condition, double maxGameSeconds, Func<string>? detail = null, bool yieldEachFrame = false)
    {
        var end = host.Time.GameTime + maxGameSeconds;
        while (!condition())
        {
            if (host.Time.GameTime >= end)
                Assert.Fail($"Not done after {maxGameSeconds} s of game time" + (detail is null ? "" : "; " + detail()));
            host.Step();
            if (yieldEachFrame)
                Thread.Sleep(0);
        }
    }

    private sealed class What
    {
        public static readonly What Done = new();
    }
}
