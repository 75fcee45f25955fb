using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Raylib;
using LaneSiege.Engine.Raylib.Demo;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Effects;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"LaneSiege: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.Write(DesktopOptions.HelpText);
            return 2;
        }

        if (options.Help)
        {
            Console.Write(DesktopOptions.HelpText);
            return 0;
        }

        // Listening before anything starts: a signal while the server or the window starts ends the run too.
        _ = StopSignal.Listening;
        var host = new GameHost(HostOptionsFor(options));
        if (options.Play == "bot")
        {
            BotMatch.Start(host, options.Autopilot);
            return options.Headless ? RunBotHeadless(host, options) : WindowRun(host, options, () => BotMatch.HasLeft(host));
        }

        if (options.Play == "pvp")
        {
            using var pvp = PvpRoomRun.Open(host, options);
            if (pvp is null)
            {
                return 1;
            }

            return options.Headless ? pvp.RunHeadless(options) : WindowRun(host, options, () => BotMatch.HasLeft(host));
        }

        if (options.Parade)
        {
            ParadeScene.Load(host);
            return options.Headless ? HeadlessRun.Run(host, options) : WindowRun(host, options);
        }

        if (options.Demo)
        {
            // The engine's pieces on their own; the outlines come from the game's edge effect.
            DemoScene.Load(host, profile => profile.Add<EdgeDetect_BeforeStack>());
            return options.Headless ? HeadlessRun.Run(host, options) : WindowRun(host, options);
        }

        using var game = GameStart.Open(host, options);
        if (options.Autopilot)
        {
            return RoadRun.Run(host, options);
        }

        return options.Headless ? HeadlessRun.Run(host, options) : WindowRun(host, options);
    }

    // A run with a frame limit and a seed is reproducible: every frame is 1/30 s of game time, window or not.
    // Without --seed every run draws its own, so search limits, the scripted attacker, rewards and room
    // numbers differ from one launch to the next.
    internal static HostOptions HostOptionsFor(DesktopOptions options) => new()
    {
        Clock = options.Headless || options.FrameLimit is not null ? null : new RealClock(),
        Seed = options.Seed ?? Random.Shared.Next(),
        // A match opened with --play keeps its preferences in memory: its outcome must not reach the profile's menu.
        PreferencesPath = options.Play is null ? PreferenceStore.DefaultPath(options.Profile) : null,
    };

    // A headless match ends with one line of its outcome, as the end screen left it in the preferences.
    private static int RunBotHeadless(GameHost host, DesktopOptions options)
    {
        var code = HeadlessRun.Run(host, options, () => BotMatch.IsOver(host));
        if (!BotMatch.IsOver(host))
        {
            return code;
        }

        Console.WriteLine(BotMatch.ResultLine(host.Prefs));
        return 0;
    }

    /// <summary>Runs the window until it is closed, a stop is signalled, the frame limit is reached or <paramref name="finished"/> holds.</summary>
    private static int WindowRun(GameHost host, DesktopOptions options, Func<bool>? finished = null)
    {
        var limit = options.FrameLimit;
        GameWindow window;
        try
        {
            // An interactive window opens at the size it was left at; a fixed-frame run (screenshots) at a known one.
            var size = options.WindowSize ?? (1280, 720);
            window = new GameWindow(host, new WindowOptions
            {
                TargetFps = limit is null ? 60 : 0,
                Width = size.Width,
                Height = size.Height,
                RememberSize = limit is null && options.WindowSize is null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"LaneSiege: {e.Message}; try --headless");
            return 1;
        }

        // A termination signal (the session ending, a service manager) closes the window as its close button
        // does; otherwise only the embedded server would stop, and the game would go on without it.
        var stop = StopSignal.Listening;
        using (window)
        {
            for (var frame = 1; limit is null || frame <= limit; frame++)
            {
                if (window.CloseRequested || stop.Requested || finished?.Invoke() == true)
                {
                    break;
                }

                var shot = frame == limit ? options.ScreenshotPath : null;
                if (!window.RunFrame(shot))
                {
                    Console.Error.WriteLine($"LaneSiege: could not save the screenshot to {shot}");
                    return 1;
                }

                if (shot is not null)
                {
                    Console.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
                }
            }
        }

        return 0;
    }
}
