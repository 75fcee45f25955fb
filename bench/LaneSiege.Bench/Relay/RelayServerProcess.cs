using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// The relay in a process of its own, so that its memory and CPU are measured apart from the load.
/// It serves the loopback test relay, whose token check takes "token:USER" (signing thousands of real accounts
/// would measure password hashing), or the bare Kestrel relay that is the ceiling for its cost.
/// </summary>
internal sealed class RelayServerProcess : IDisposable
{
    public const string ChildArgument = "relay-server";

    public const string BareChildArgument = "bare-relay-server";

    /// <summary>Runs socket completions on the socket threads; the stand-alone server does not set it.</summary>
    public const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>How many socket event threads the runtime runs (by default one per core with inline completions).</summary>
    public const string SocketThreads = "DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT";

    private readonly Process _process;
    private double _cpuMark;
    private Dictionary<string, double> _waitMark = [];

    private RelayServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The child's side: serve until stdin closes; "gc" collects and answers "ok".</summary>
    public static async Task<int> ServeAsync(string kind)
    {
        IAsyncDisposable server;
        int port;
        if (kind == BareChildArgument)
        {
            var bare = await BareRelayServer.StartAsync();
            (server, port) = (bare, bare.Port);
        }
        else
        {
            var ours = await LoopbackRelayServer.StartAsync();
            (server, port) = (ours, ours.Address.Port);
        }

        await using var serving = server;
        Console.WriteLine("port " + port.ToString(CultureInfo.InvariantCulture));
        string? line;
        while ((line = await Console.In.ReadLineAsync()) is not null)
        {
            if (line == "gc")
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                Console.WriteLine(GC.GetTotalMemory(forceFullCollection: true).ToString(CultureInfo.InvariantCulture));
            }
            else if (line == "pauses")
            {
                Console.WriteLine(GC.GetTotalPauseDuration().TotalMilliseconds.ToString(CultureInfo.InvariantCulture)
                    + " " + GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture)
                    + " " + ThreadPool.ThreadCount.ToString(CultureInfo.InvariantCulture)
                    + " " + GC.GetTotalAllocatedBytes().ToString(CultureInfo.InvariantCulture)
                    + " " + ThreadPool.CompletedWorkItemCount.ToString(CultureInfo.InvariantCulture));
            }
        }

        return 0;
    }

    /// <summary>Start the child (ours, or the bare relay) with the server's own GC settings and wait for its port.</summary>
    public static RelayServerProcess Start(bool bare = false, int nodes = 1, int node = 0)
    {
        var self = Environment.ProcessPath!;
        // CPU lists apart by ";": several relays take one each (round the lists), a single relay takes them all,
        // so that one and several relays can be compared on the same cores.
        var cpuLists = (Environment.GetEnvironmentVariable("RELAY_SERVER_CPUS") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        var cpus = cpuLists.Length == 0 ? null : nodes == 1 ? string.Join(',', cpuLists) : cpuLists[node % cpuLists.Length];
        var info = new ProcessStartInfo(cpus is { Length: > 0 } ? "taskset" : self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (cpus is { Length: > 0 })
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add(self);
        }

        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(bare ? BareChildArgument : ChildArgument);
        // The stand-alone server's own setting (workstation GC) unless RELAY_GC_SERVER=1 asks for server GC.
        info.Environment["DOTNET_gcServer"] = Environment.GetEnvironmentVariable("RELAY_GC_SERVER") ?? "0";
        // And the server's thread-pool setting (its project file's UnfairSemaphoreSpinLimit), unless RELAY_POOL_SPIN sets another.
        info.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = Environment.GetEnvironmentVariable("RELAY_POOL_SPIN") ?? "0";
        info.Environment.Remove(InlineCompletions);
        info.Environment.Remove(SocketThreads);
        if (Environment.GetEnvironmentVariable("RELAY_SERVER_INLINE") == "1")
            info.Environment[InlineCompletions] = "1";
        if (nodes > 1 && Environment.GetEnvironmentVariable("RELAY_NODE_SHARE") == "1")
            info.Environment["DOTNET_PROCESSOR_COUNT"] = Math.Max(2, Environment.ProcessorCount / nodes).ToString(CultureInfo.InvariantCulture);

        // Any other runtime settings for the relay child, as NAME=VALUE pairs apart by spaces.
        foreach (var pair in (Environment.GetEnvironmentVariable("RELAY_SERVER_ENV") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            info.Environment[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..];
        var process = Process.Start(info)!;
        var first = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The relay process did not start.");
        return new RelayServerProcess(process, int.Parse(first["port ".Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>Resident memory of the child in bytes.</summary>
    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }

        return 0;
    }

    /// <summary>CPU seconds (user and system) used by the child so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    public void MarkCpu()
    {
        _cpuMark = CpuSeconds();
        _waitMark = RunQueueWait.Snapshot(_process.Id);
    }

    public double CpuSinceMark() => CpuSeconds() - _cpuMark;

    /// <summary>Seconds the child's threads waited for a core since <see cref="MarkCpu"/>.</summary>
    public double RunQueueWaitSinceMark() => RunQueueWait.Since(_process.Id, _waitMark);

    /// <summary>Full collection in the child, so resident memory shows live data; gives the managed heap's live bytes.</summary>
    public long Collect()
    {
        _process.StandardInput.WriteLine("gc");
        _process.StandardInput.Flush();
        return long.Parse(_process.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
    }

    /// <summary>The child's total GC pause so far (ms), its gen0 collections, thread-pool threads, bytes allocated and work items run.</summary>
    public (double PauseMillis, int Gen0, int Threads, long Allocated, long WorkItems) Pauses()
    {
        _process.StandardInput.WriteLine("pauses");
        _process.StandardInput.Flush();
        var parts = _process.StandardOutput.ReadLine()!.Split(' ');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture),
            long.Parse(parts[4], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5000))
                _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}
