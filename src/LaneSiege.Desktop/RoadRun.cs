using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Desktop;

/// <summary>
/// The whole road unattended and without a window: the autopilot signs in as a guest, searches, plays and
/// comes back until its matches are applied, printing each end screen's result and then the profile.
/// </summary>
internal static class RoadRun
{
    public static int Run(GameHost host, DesktopOptions options)
    {
        var pilot = RoadAutopilot.Attach(host, options.Matches);
        pilot.CoopGuest = options.CoopGuest;
        pilot.CoopFriend = options.CoopHost;
        pilot.Line += Console.WriteLine;
        HeadlessRun.Run(host, options, () => pilot.Done);
        if (host.ErrorCount > 0)
        {
            Console.Error.WriteLine($"LaneSiege: {host.ErrorCount} errors in game code; the last: {host.LastError?.Message}");
        }

        return pilot.Done ? 0 : 1;
    }
}
