using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// A Redis for one test class: the one LANESIEGE_TEST_REDIS names, or else a redis-server of its own on a free
/// loopback port, keeping nothing on disk, stopped with the fixture.
/// </summary>
public sealed class ThrowawayRedis : IAsyncDisposable
{
    private Process? _process;

    private ThrowawayRedis(string connection, Process? process)
    {
        Connection = connection;
        _process = process;
    }

    /// <summary>The Redis configuration to hand a node ("127.0.0.1:PORT").</summary>
    public string Connection { get; }

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? Given => Environment.GetEnvironmentVariable("LANESIEGE_TEST_REDIS") is { Length: > 0 } s ? s : null;

    /// <summary>The redis-server on the PATH, or null.</summary>
    public static string? Binary =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public static bool Available => Given is not null || Binary is not null;

    public static async Task<ThrowawayRedis> StartAsync()
    {
        if (Given is { } given)
            return new ThrowawayRedis(given, null);
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            if (await LaunchAsync(port) is { } process)
                return new ThrowawayRedis($"127.0.0.1:{port}", process);

            // The port was taken between the look and the start: another one.
            if (attempt == 4)
                throw new InvalidOperationException("redis-server would not start");
        }
    }

    /// <summary>Stops this Redis as a crash would: what it held is gone.</summary>
    public async Task StopAsync()
    {
        var process = Interlocked.Exchange(ref _process, null);
        if (process is null)
            return;
        if (!process.HasExited)
            process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    /// <summary>Starts a stopped Redis again, empty, on the same port, so that its clients reconnect to it.</summary>
    public async Task StartAgainAsync()
    {
        if (Given is not null || _process is not null)
            throw new InvalidOperationException("only a stopped Redis of this fixture starts again");
        var port = int.Parse(Connection[(Connection.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        _process = await LaunchAsync(port) ?? throw new InvalidOperationException($"redis-server did not start again on port {port}");
    }

    /// <summary>
    /// Freezes this Redis (SIGSTOP) or lets it go on (SIGCONT): its connections stay open and nothing answers on
    /// them, as when the network between goes silent.
    /// </summary>
    public async Task FreezeAsync(bool frozen)
    {
        var process = _process ?? throw new InvalidOperationException("only a running Redis of this fixture can be frozen");
        using var kill = Process.Start("kill", [frozen ? "-STOP" : "-CONT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            ?? throw new InvalidOperationException("kill did not start");
        await kill.WaitForExitAsync();
        if (kill.ExitCode != 0)
            throw new InvalidOperationException("kill failed with " + kill.ExitCode);
    }

    // The server on the port, once it accepts connections; null when it could not listen there.
    private static async Task<Process?> LaunchAsync(int port)
    {
        var binary = Binary ?? throw new InvalidOperationException("no redis-server on the PATH");
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync(timeout.Token)) is not null)
        {
            if (line.Contains("Ready to accept connections", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                return process;
            }
        }

        await process.WaitForExitAsync(CancellationToken.None);
        process.Dispose();
        return null;
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose a free port. The probe closes on return so
        // that redis-server can bind it, which leaves a short gap that StartAsync's retries cover.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
