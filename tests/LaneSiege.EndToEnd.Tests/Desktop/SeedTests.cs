/*
 * Covers the seed option from parsing to its effect: which values are accepted, that launches
 * without one differ, and that one seed repeats a whole match. The last check runs the desktop
 * program twice through ResultOf and compares the printed result lines.
 */
using System.Diagnostics;
using LaneSiege.Desktop;

namespace LaneSiege.EndToEnd.Tests.Desktop;

public sealed class SeedTests
{
    /// <summary>
    /// 2147483647 is the largest int, so 2147483648 overflows and is refused just like text or a
    /// negative number; a null seed marks the refused cases.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("42", 42)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-1", null)]
    [InlineData("x", null)]
    [InlineData("2147483648", null)]
    public void Seed_option_takes_a_whole_number_of_zero_or_more(string value, int? seed)
    {
        if (seed is null)
        {
            Assert.Throws<OptionException>(() => DesktopOptions.Parse(["--seed", value]));
            return;
        }

        Assert.Equal(seed, DesktopOptions.Parse(["--seed", value]).Seed);
        Assert.Equal(seed, Program.HostOptionsFor(DesktopOptions.Parse(["--headless", "--seed", value])).Seed);
    }

    [Fact]
    public void Without_a_seed_every_launch_draws_its_own()
    {
        var seeds = Enumerable.Range(0, 4).Select(_ => Program.HostOptionsFor(DesktopOptions.Parse(["--headless"])).Seed).ToHashSet();
        // Asks for two distinct seeds among four, not four, so a chance collision does not fail
        // the test.
        Assert.True(seeds.Count > 1, "four launches all drew the same seed");
    }

    [Fact]
    public async Task A_match_played_twice_with_one_seed_ends_the_same()
    {
        var first = await ResultOf("--seed", "42");
        var second = await ResultOf("--seed", "42");
        Assert.StartsWith("result: ", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
    }

    private static async Task<string> ResultOf(params string[] extra)
    {
        var config = Directory.CreateTempSubdirectory("lanesiege-seed-cfg-").FullName;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "LaneSiege.Desktop.dll"), "--headless", "--play", "bot", "--autopilot", "--timescale", "0" }.Concat(extra))
            info.ArgumentList.Add(arg);
        // A new config folder for each run keeps saved state of the first match from influencing
        // the second.
        info.Environment["XDG_CONFIG_HOME"] = config;
        using var process = Process.Start(info)!;
        // Both streams are read from before the wait, since a child that fills an unread pipe
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(cancel.Token);
        Directory.Delete(config, recursive: true);
        Assert.True(process.ExitCode == 0, await errors);
        return (await output).Split('\n').Select(l => l.TrimEnd('\r')).Last(l => l.StartsWith("result:", StringComparison.Ordinal));
    }
}
