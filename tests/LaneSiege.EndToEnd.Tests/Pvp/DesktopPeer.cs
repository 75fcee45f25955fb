using System.Collections.Concurrent;
using System.Diagnostics;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Pvp;

/// <summary>
/// The desktop program in its own process, headless, playing <c>--play pvp --room NAME --autopilot</c> against a
/// server; its stdout lines are collected and its "key: a=1 b=2" lines read as fields.
/// </summary>
public sealed class DesktopPeer : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly string _config;

    private DesktopPeer(Process process, string config)
    {
        _process = process;
        _config = config;
    }

    /// <summary>Everything the program printed so far, stdout then stderr.</summary>
    public string Output => string.Join('\n', _lines) + "\n--- stderr ---\n" + string.Join('\n', _errors);

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Starts a peer with its own profile and config folder.</summary>
    public static DesktopPeer Start(Uri server, string room, string profile, double timeScale)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "LaneSiege.Desktop.dll");
        var config = Directory.CreateTempSubdirectory("lanesiege-pvp-cfg-").FullName;
        // The host that runs the tests, when the test runner names it.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            program, "--headless", "--timescale", timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--play", "pvp", "--room", room, "--autopilot", "--profile", profile, "--server", server.AbsoluteUri,
        })
        {
            info.ArgumentList.Add(arg);
        }

        // Credentials and preferences stay out of the user's own folders.
        info.Environment["XDG_CONFIG_HOME"] = config;
        var process = new Process { StartInfo = info };
        var peer = new DesktopPeer(process, config);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                peer._lines.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                peer._errors.Enqueue(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return peer;
    }

    /// <summary>The fields of the first line starting with "<paramref name="key"/>:", or null.</summary>
    public Dictionary<string, string>? Fields(string key)
    {
        var prefix = key + ":";
        var line = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (line is null)
            return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.LastIndexOf('=');
            if (eq > 0)
                fields[pair[..eq]] = pair[(eq + 1)..];
        }

        return fields;
    }

    /// <summary>Polls until the program prints a "<paramref name="key"/>:" line; fails with its output after the timeout.</summary>
    public Task<Dictionary<string, string>> WaitForAsync(string key, TimeSpan timeout) =>
        Poll.FindAsync(() => Fields(key), $"a '{key}:' line", seconds: timeout.TotalSeconds, pauseMs: 50, detail: () => "output:\n" + Output);

    /// <summary>Waits for the program to end by itself; fails with its output after the timeout.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"The program did not end within {timeout.TotalSeconds} s. Output:\n{Output}");
        }

        // Let the output readers drain.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Kills the process at once, as a crash or a pulled plug would end it.</summary>
    public void Kill() => _process.Kill(entireProcessTree: true);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_config, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
