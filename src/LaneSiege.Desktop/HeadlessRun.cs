using System.Diagnostics;
using LaneSiege.Engine.Hosting;

namespace LaneSiege.Desktop;

/// <summary>
/// Runs the host without a window. Every frame is 1/30 s of game time; <c>--timescale K</c> paces frames so
/// that game time runs K times real time, and 0 runs them back to back.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>Runs frames until the frame limit, Ctrl+C, or <paramref name="finished"/> holds after a frame.</summary>
    public static int Run(GameHost host, DesktopOptions options, Func<bool>? finished = null)
    {
        var frameSeconds = host.Options.FixedDeltaTime;
        var start = Stopwatch.GetTimestamp();
        var stop = StopSignal.Listening;
        for (var frame = 1; (options.FrameLimit is not { } limit || frame <= limit) && !stop.Requested; frame++)
        {
            host.Step();
            if (finished?.Invoke() == true)
            {
                break;
            }

            if (options.TimeScale > 0)
            {
                var due = TimeSpan.FromSeconds(frame * frameSeconds / options.TimeScale);
                var wait = due - Stopwatch.GetElapsedTime(start);
                if (wait > TimeSpan.Zero)
                {
                    stop.Wait(wait);
                }
            }
        }

        Console.WriteLine($"headless: {host.Time.FrameCount} frames, {host.Time.GameTime:0.###} s of game time, {Stopwatch.GetElapsedTime(start).TotalSeconds:0.###} s real time");
        return host.ErrorCount == 0 ? 0 : 1;
    }
}
