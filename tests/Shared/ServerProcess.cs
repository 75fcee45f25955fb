/*
 * Runs the server as a child process and hands a test its address, its output and a way to kill
 * it. StartAsync launches the process and reads its standard output line by line until one line
 * announces the listening address; only then does an instance exist, so Url is set from the start.
 * From there a background loop goes on filling the same list that Output reads, with the list
 * itself as the lock. Disposal kills the process first, then releases its handle.
 */
using System.Diagnostics;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// The server run alone as a child process (the built LaneSiege.Server.dll beside the tests), so a test can kill it
/// outright. Compiled into each test project that uses it.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output;

    private ServerProcess(Process process, Uri url, List<string> output)
    {
        _process = process;
        Url = url;
        _output = output;
    }

    public Uri Url { get; }

    /// <summary>The lines the server wrote to its standard output so far.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
            {
                // Copies under the lock, so a caller can enumerate the result while KeepAsync adds
                // lines.
                return [.. _output];
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(string dataDirectory, string? postgres, params string[] more)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LaneSiege.Server.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real one is known only from the server's
        // output.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", dataDirectory })
        {
            start.ArgumentList.Add(arg);
        }
        if (postgres is not null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgres);
        }
        foreach (var arg in more)
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        };
        // Standard error is drained by events from here on, so it cannot fill its pipe while the
        // loop below awaits standard output.
        process.BeginErrorReadLine();
        // One limit of 60 seconds for the whole wait, not for each line.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        const string marker = "listening on ";
        var output = new List<string>();
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line is null)
            {
                // Output can end shortly before the process does, and ExitCode throws until it has
                // exited.
                await process.WaitForExitAsync(CancellationToken.None);
                lock (errors)
                {
                    throw new InvalidOperationException($"the server ended before it listened (exit {process.ExitCode}): "
                        + string.Join(" | ", output.Concat(errors).TakeLast(20)));
                }
            }
            // No lock is needed yet: KeepAsync starts only after the last Add here.
            output.Add(line);
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Keep reading its output so the child never blocks on a full pipe.
                _ = KeepAsync(process.StandardOutput, output);
                return new ServerProcess(process, new Uri(line[(at + marker.Length)..].Trim()), output);
            }
        }
    }

    private static async Task KeepAsync(StreamReader from, List<string> into)
    {
        while (await from.ReadLineAsync() is { } line)
        {
            lock (into)
            {
                into.Add(line);
            }
        }
    }

    /// <summary>Ends the process at once (SIGKILL on Unix): no shutdown code of the server runs.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
