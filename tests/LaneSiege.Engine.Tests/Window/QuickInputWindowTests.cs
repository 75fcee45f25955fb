using System.Diagnostics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Raylib;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Engine.Tests.Window;

/// <summary>Sends real window-system events shorter than a frame (a press and its release, keys typed with no
/// delay) between two frames and checks that the game sees every one of them, in order.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests
{
    [WindowFact]
    public void Press_and_release_between_two_frames_still_reach_the_game()
    {
        if (!ToolPath.Has("xdotool"))
        {
            return;
        }

        var title = $"quick-input-{Guid.NewGuid():N}";
        var host = new GameHost();
        using var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Title = title, Width = 320, Height = 240 });
        for (var i = 0; i < 3; i++)
        {
            window.RunFrame();
        }

        var id = Xdotool("search", "--sync", "--name", title).Trim().Split('\n')[0];
        Xdotool("windowfocus", "--sync", id);
        Xdotool("mousemove", "--window", id, "100", "60");
        window.RunFrame();
        window.RunFrame();

        // A left click, a right click and three typed keys, all before the next frame reads input.
        Xdotool("mousedown", "1", "mouseup", "1", "mousedown", "3", "mouseup", "3");
        Xdotool("key", "--delay", "0", "a", "b", "BackSpace", "c");

        var seen = new List<string>();
        var typed = "";
        // The X server hands the events over when it gets to them; on a busy machine that can take many
        // frames, so frames run until all have come (or a generous deadline passes).
        Poll.Until(() => seen.Count >= 6 && typed.Length >= 4, "the clicks and keys", () =>
        {
            window.RunFrame();
            var input = host.Input;
            foreach (var (button, name) in new[] { (0, "left"), (1, "right") })
            {
                if (input.GetMouseButtonDown(button))
                {
                    seen.Add(name + " down");
                }

                if (input.GetMouseButtonUp(button))
                {
                    seen.Add(name + " up");
                }
            }

            if (input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Began or TouchPhase.Ended)
            {
                seen.Add("touch " + input.GetTouch(0).Phase);
            }

            typed += input.TextTyped;
        }, detail: () => $"seen {string.Join(", ", seen)}; typed {typed}");

        // Each button went down and then up, and touch 0 began and ended; the keys typed in their order.
        Assert.Equal(["left down", "left up"], seen.Where(e => e.StartsWith("left", StringComparison.Ordinal)));
        Assert.Equal(["right down", "right up"], seen.Where(e => e.StartsWith("right", StringComparison.Ordinal)));
        Assert.Equal(["touch Began", "touch Ended"], seen.Where(e => e.StartsWith("touch", StringComparison.Ordinal)));
        Assert.Equal("ab\bc", typed);
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }
}
