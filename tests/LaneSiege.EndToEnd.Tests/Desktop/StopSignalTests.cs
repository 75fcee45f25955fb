/*
 * Starts the desktop program as a child process, sends it SIGTERM once a visible window belongs to
 * it, and expects exit code 0. The test polls WindowOfAsync with the child's process id, so the
 * signal goes out only after that search succeeds. Whatever the outcome, the finally block kills a
 * child still running and then deletes its temporary folders.
 */
using System.Diagnostics;
using System.Globalization;
using LaneSiege.Engine.Raylib;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Desktop;

public sealed class StopSignalTests
{
    [Fact]
    public async Task A_termination_signal_closes_the_game_window_and_the_program_ends_cleanly()
    {
        // Without a display or xdotool the test returns early, which counts as a pass.
        if (!DisplayCheck.Available() || !ToolPath.Has("xdotool"))
        {
            return;
        }

        var home = Directory.CreateTempSubdirectory("lanesiege-stop-").FullName;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LaneSiege.Desktop.dll"));
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        using var game = Process.Start(info)!;
        // Both pipes are drained from the start, because a full one would block the game's writes
        // and could keep it from exiting.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Signalled once its window is up, as a session that ends would. The search is asked again until it
            // finds the window: one that meets another test's window as it closes ends with an X error.
            await Poll.FindAsync(async () => await WindowOfAsync(game.Id) ? "shown" : null, "the game's window to show",
                seconds: 60, pauseMs: 100, detail: () => game.HasExited ? "the game ended: " + errors.Result : "");
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            // A game that ignores the signal makes the wait throw after 60 s, so the test fails
            // instead of hanging.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(deadline.Token);
            Assert.True(game.ExitCode == 0, await errors);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            Directory.Delete(home, recursive: true);
        }
    }

    private static async Task<bool> WindowOfAsync(int pid)
    {
        using var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var found = await search.StandardOutput.ReadToEndAsync();
        await search.WaitForExitAsync();
        // A failed or empty search reads as not shown yet, so the caller's poll asks again.
        return search.ExitCode == 0 && found.Trim().Length > 0;
    }
}
