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
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Signalled once its window is up, as a session that ends would.
            using var shown = Process.Start(new ProcessStartInfo("timeout", ["60", "xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
            await shown.WaitForExitAsync();
            Assert.True(shown.ExitCode == 0, "the game's window did not show");
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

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
}
