/*
 * Supplies a Redis address to tests, either from the environment or by running a redis-server
 * child process. StartAsync prefers the given address; otherwise it picks a port, launches the
 * binary and returns only once the server has logged that it is ready. DisposeAsync ends the child
 * process, and a null _process marks a Redis that this fixture didn't start and so leaves running.
 */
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
    private readonly Process? _process;
    /// <summary>
    /// 0 until the first DisposeAsync swaps in 1; later or concurrent calls then return at once.
    /// </summary>
    private int _disposed;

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
        var binary = Binary ?? throw new InvalidOperationException("no redis-server on the PATH");
        // Attempts run from 0 to 4, so a fifth early exit throws.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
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
            // Each attempt gets its own 20 seconds to become ready.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            string? line;
            // A null line means the output closed before the ready message, which leads to the
            // retry below.
            while ((line = await process.StandardOutput.ReadLineAsync(timeout.Token)) is not null)
            {
                if (line.Contains("Ready to accept connections", StringComparison.Ordinal))
                {
                    // Both redirected pipes must still be drained after startup; a full pipe would
                    // block the server when it next logs.
                    _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                    return new ThrowawayRedis($"127.0.0.1:{port}", process);
                }
            }

            // The port was taken between the look and the start: another one.
            await process.WaitForExitAsync(CancellationToken.None);
            process.Dispose();
            if (attempt == 4)
                throw new InvalidOperationException("redis-server would not start");
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose a free port. The probe closes on return so
        // that redis-server can bind it, which leaves a short gap that StartAsync's retries cover.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (_process is null || Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        if (!_process.HasExited)
            _process.Kill();
        // Kill only asks for the end, so wait until the process is really gone before releasing
        // its handle.
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
