using System.Diagnostics;
using System.Globalization;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// Relay load: R rooms of two clients on loopback, each client sending 20 stream ticks and 4 remote
/// calls per second on a 1 ms schedule; after a warm-up it measures relayed messages per second, relay
/// latency, errors and the relay processes' memory, CPU and allocation per message. Our own cadence sends
/// the 24 messages evenly, every sixth a call; the peer's cadence puts the 20 ticks and the 4 calls each on
/// an even schedule of its own, in slots apart. The same load can go to the bare Kestrel relay (the
/// ceiling for the cost) and to several relay processes at once, each room on one of them. Also the
/// memory of idle rooms.
/// </summary>
internal sealed class RelayBench : IFigureGroup
{
    private const double MessagesPerSecond = 24;
    private const double PeerStreamsPerSecond = 20;
    private const double PeerCallsPerSecond = 4;
    private const string DefaultRooms = "250 500 1000 1500 2000";
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private FigureWriter _out = null!;

    public string Name => "relay";

    /// <summary>
    /// Settings from the environment: RELAY_ROOMS (room counts to step through, default "250 500 1000 1500 2000"),
    /// RELAY_WARM and RELAY_MEASURE (seconds, 5 and 20), RELAY_IDLE (idle rooms for the memory figure, 1000),
    /// RELAY_CADENCE ("own" or "peer"), RELAY_SERVERS (which relays take each step in turn: "ours", "bare" or
    /// both, default "ours") and RELAY_NODES (relay process counts to try at each step, default "1").
    /// </summary>
    public void Run(FigureWriter output)
    {
        _out = output;

        // The load clients' receive loops only stamp and count, so they run straight on the socket
        // threads instead of hopping to the thread pool: the figure then measures the relay, not the
        // generator. Read once, before this process opens its first socket; the relay child is started
        // without it (RELAY_CLIENT_INLINE=0 turns it off here too).
        if (Environment.GetEnvironmentVariable("RELAY_CLIENT_INLINE") != "0")
        {
            Environment.SetEnvironmentVariable(RelayServerProcess.InlineCompletions, "1");

            // With inline completions the runtime starts a socket thread per core, and at 10,000
            // connections this process's threads then waited in the run queue twice as long as
            // they ran, holding up the relay's own threads too: the latency measured was the generator's.
            // One thread per 1,500 connections of the largest step (as for the senders) keeps up.
            var rooms = List("RELAY_ROOMS", DefaultRooms).Max(r => int.Parse(r, CultureInfo.InvariantCulture));
            var threads = Environment.GetEnvironmentVariable("RELAY_CLIENT_SOCKET_THREADS") is { Length: > 0 } set
                ? int.Parse(set, CultureInfo.InvariantCulture)
                : ThreadsFor(rooms * 2);
            Environment.SetEnvironmentVariable(RelayServerProcess.SocketThreads, threads.ToString(CultureInfo.InvariantCulture));
            Print("relay.load_generator_socket_threads", threads, "");
        }

        RunAsync().GetAwaiter().GetResult();
    }

    private static long NowMicros => Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    private async Task RunAsync()
    {
        var rooms = List("RELAY_ROOMS", DefaultRooms).Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToList();
        var servers = List("RELAY_SERVERS", "ours");
        var nodeCounts = List("RELAY_NODES", "1").Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
        var peerCadence = Environment.GetEnvironmentVariable("RELAY_CADENCE") == "peer";
        var warm = Setting("RELAY_WARM", 5);
        var measure = Setting("RELAY_MEASURE", 20);
        var idle = (int)Setting("RELAY_IDLE", 1000);
        if (idle > 0)
            await IdleRoomsAsync(idle);
        var held = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in rooms)
        {
            // Interleaved, so that the relays compared share the machine's load of the moment.
            foreach (var server in servers)
            {
                foreach (var nodes in nodeCounts)
                {
                    var setup = new LoadSetup(server == "bare", nodes, peerCadence);
                    var prefix = setup.Prefix;
                    held.TryAdd(prefix, 0);
                    if (await LoadAsync(setup, r, warm, measure) <= 10)
                        held[prefix] = Math.Max(held[prefix], r);
                }
            }
        }

        foreach (var (prefix, most) in held)
            Print($"{prefix}.largest_rooms_with_p99_within_10ms", most, "rooms");
    }

    // The load's sending threads, and its socket threads: one per 1,500 clients, within a quarter and a half of the cores.
    private static int ThreadsFor(int clients) =>
        Math.Clamp(Math.Max(Environment.ProcessorCount / 4, clients / 1500), 2, Math.Max(4, Environment.ProcessorCount / 2));

    private static List<string> List(string name, string fallback) =>
        (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static double Setting(string name, double fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private void Print(string name, double value, string unit) => _out.Figure(name, value, unit);

    /// <summary>Connect two clients a room, each room on one of the relays in turn.</summary>
    private static async Task<List<LoadClient>> RoomsAsync(IReadOnlyList<RelayServerProcess> servers, int rooms)
    {
        var endpoints = servers.Select(s => new Uri($"ws://127.0.0.1:{s.Port}/realtime")).ToList();
        var clients = Enumerable.Range(0, rooms * 2).Select(i => new LoadClient(i)).ToList();
        using var gate = new SemaphoreSlim(64);
        async Task Setup(LoadClient c, Func<LoadClient, Task> step)
        {
            await gate.WaitAsync();
            try
            {
                await step(c);
            }
            finally
            {
                gate.Release();
            }
        }

        await Task.WhenAll(clients.Select(c => Setup(c, x => x.ConnectAsync(endpoints[(x.Index >> 1) % endpoints.Count]))));
        await Task.WhenAll(clients.Where(c => c.IsCreator).Select(c => Setup(c, x => x.EnterRoomAsync())));
        await Task.WhenAll(clients.Where(c => !c.IsCreator).Select(c => Setup(c, x => x.EnterRoomAsync())));
        return clients;
    }

    private async Task IdleRoomsAsync(int rooms)
    {
        using var server = RelayServerProcess.Start();
        var warmup = await RoomsAsync([server], 10);
        await Task.WhenAll(warmup.Select(c => c.CloseAsync()));
        await Task.Delay(1000);
        var heapBefore = server.Collect();
        var before = server.ResidentBytes();
        var clients = await RoomsAsync([server], rooms);
        await Task.Delay(1000);
        var heapAfter = server.Collect();
        var after = server.ResidentBytes();
        Print("relay.idle.rss_0_rooms", before / 1048576.0, "MiB");
        Print($"relay.idle.rss_{rooms}_rooms", after / 1048576.0, "MiB");
        Print("relay.idle.memory_per_room", (after - before) / 1024.0 / rooms, "KiB");
        Print("relay.idle.managed_heap_per_room", (heapAfter - heapBefore) / 1024.0 / rooms, "KiB");
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
    }

    /// <summary>
    /// One step of the load; gives the 99th-percentile latency in milliseconds, or infinity when less than 99 %
    /// of the match-rate traffic got through (a relay that reads slowly holds the senders back, and the few
    /// messages it then relays can all be quick).
    /// </summary>
    private async Task<double> LoadAsync(LoadSetup setup, int rooms, double warm, double measure)
    {
        var servers = Enumerable.Range(0, setup.Nodes).Select(n => RelayServerProcess.Start(setup.Bare, setup.Nodes, n)).ToList();
        try
        {
            return await LoadAsync(setup, servers, rooms, warm, measure);
        }
        finally
        {
            foreach (var s in servers)
                s.Dispose();
        }
    }

    private async Task<double> LoadAsync(LoadSetup setup, List<RelayServerProcess> servers, int rooms, double warm, double measure)
    {
        var clients = await RoomsAsync(servers, rooms);

        // Thousands of connections opened within a second leave their state in the young generations,
        // and promoting it once costs a single long pause, which the relay, allocating little while it
        // relays, would otherwise take within the window. A running server gathers its connections over
        // time, so it starts from a settled heap.
        foreach (var s in servers)
            s.Collect();
        var latency = new LatencyHistogram();
        var start = NowMicros;
        var windowStart = start + (long)(warm * 1e6);
        var windowEnd = windowStart + (long)(measure * 1e6);
        bool InWindow(long t) => t >= windowStart && t < windowEnd;
        var late = new LateBySecond(windowStart, (int)Math.Ceiling(measure), 10_000);

        using var stop = new CancellationTokenSource();
        var receivers = clients.Select(c => Task.Run(() => c.ReceiveLoopAsync(() => NowMicros, InWindow, latency, late, stop.Token))).ToList();

        // Evenly spread: the clients' phases spread over one period. In the peer's cadence the calls sit
        // half a tick after a tick, so a client's call never shares its tick's slot.
        var period = 1.0 / (setup.PeerCadence ? PeerStreamsPerSecond : MessagesPerSecond);
        for (var i = 0; i < clients.Count; i++)
        {
            clients[i].NextSend = (start / 1e6) + (period * i / clients.Count);
            clients[i].NextCall = clients[i].NextSend + (period / 2);
        }

        // A sending thread keeps up with about 1,500 clients (each send also runs the loopback's receive);
        // past that one thread would lower the offered load instead of the relay.
        var senderCount = ThreadsFor(clients.Count);
        var senders = Enumerable.Range(0, senderCount).Select(t => new Thread(() => SendLoop(clients, t, senderCount, setup.PeerCadence, windowEnd, InWindow))
        {
            IsBackground = true,
            Priority = ThreadPriority.AboveNormal,
        }).ToList();
        foreach (var s in senders)
            s.Start();
        await Task.Delay(TimeSpan.FromSeconds(warm));
        foreach (var s in servers)
            s.MarkCpu();
        var pausesMark = servers.Select(s => s.Pauses()).ToList();
        var ownPauseMark = GC.GetTotalPauseDuration();
        var loadCpuMark = Process.GetCurrentProcess().TotalProcessorTime;
        var loadWaitMark = RunQueueWait.Snapshot(Environment.ProcessId);
        var machineMark = MachineCpu.BusySeconds();
        var measureStarted = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(measure));
        var cpuSeconds = servers.Sum(s => s.CpuSinceMark());
        var serverWait = servers.Sum(s => s.RunQueueWaitSinceMark());
        var loadWait = RunQueueWait.Since(Environment.ProcessId, loadWaitMark);
        var machineSeconds = MachineCpu.BusySeconds() - machineMark;
        var elapsed = measureStarted.Elapsed.TotalSeconds;
        var machine = machineSeconds / elapsed;
        var loadCpu = (Process.GetCurrentProcess().TotalProcessorTime - loadCpuMark).TotalSeconds / elapsed;
        var rss = servers.Sum(s => s.ResidentBytes());
        var pauses = servers.Select(s => s.Pauses()).ToList();
        var ownPause = (GC.GetTotalPauseDuration() - ownPauseMark).TotalMilliseconds;
        foreach (var s in senders)
            s.Join();
        await Task.Delay(1500); // let the last messages of the window arrive
        stop.Cancel();
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
        await Task.WhenAll(receivers);

        long sent = clients.Sum(c => (long)c.SentInWindow);
        long got = clients.Sum(c => c.ReceivedInWindow);
        var relayed = got / measure;
        var cpu = cpuSeconds / elapsed;
        var allocated = pauses.Zip(pausesMark, (now, then) => now.Allocated - then.Allocated).Sum();
        var p = $"{setup.Prefix}.R{rooms}";
        Print($"{p}.connections", clients.Count, "");
        Print($"{p}.relayed", relayed, "msg/s");
        var offered = clients.Count * (setup.PeerCadence ? PeerStreamsPerSecond + PeerCallsPerSecond : MessagesPerSecond);
        Print($"{p}.relayed_share_of_match_rates", relayed / offered * 100, "%");
        Print($"{p}.latency_median", latency.PercentileMillis(0.5), "ms");
        Print($"{p}.latency_p99", latency.PercentileMillis(0.99), "ms");
        Print($"{p}.latency_max", latency.MaxMicros / 1000.0, "ms");

        // Seconds of the window in which more than 1 % of the messages took over 10 ms, and the worst second's share.
        var lateShares = late.Shares().ToList();
        Print($"{p}.seconds_over_1pct_late", lateShares.Count(x => x > 0.01), "s");
        Print($"{p}.worst_second_late_share", lateShares.Max() * 100, "%");
        Print($"{p}.lost", Math.Max(0, sent - got), "msg");
        Print($"{p}.out_of_order_or_duplicated", clients.Sum(c => c.OutOfOrder), "msg");
        Print($"{p}.misrouted", clients.Sum(c => c.Misrouted), "msg");
        Print($"{p}.server_rss", rss / 1048576.0, "MiB");
        Print($"{p}.server_cpu", cpu * 100, "% of one core");

        // Process CPU time over messages relayed, and the same as a share of a core at 1,000 messages a second.
        Print($"{p}.server_cpu_per_message", got == 0 ? 0 : cpu * 1e6 / relayed, "µs");
        Print($"{p}.server_cpu_per_1000_msg_per_s", got == 0 ? 0 : cpu * 100 * 1000 / relayed, "% of one core");
        Print($"{p}.server_gc_pause", pauses.Zip(pausesMark, (now, then) => now.PauseMillis - then.PauseMillis).Sum() / measure, "ms/s");
        Print($"{p}.server_gen0_collections", pauses.Zip(pausesMark, (now, then) => now.Gen0 - then.Gen0).Sum() / measure, "/s");
        Print($"{p}.server_allocated_per_message", got == 0 ? 0 : allocated / (double)got, "B");
        Print($"{p}.server_pool_threads", pauses.Sum(x => x.Threads), "");

        // Each hop to the thread pool is a work item; a worker woken for one costs more than the hop itself.
        var workItems = pauses.Zip(pausesMark, (now, then) => now.WorkItems - then.WorkItems).Sum();
        Print($"{p}.server_pool_work_items_per_message", got == 0 ? 0 : workItems / (double)got, "");
        Print($"{p}.load_generator_gc_pause", ownPause / measure, "ms/s");
        Print($"{p}.load_generator_cpu", loadCpu * 100, "% of one core");

        // Threads ready to run that found no free core, as cores' worth of waiting: a share of the latency
        // that neither side's CPU time shows.
        Print($"{p}.server_run_queue_wait", serverWait / elapsed * 100, "% of one core");
        Print($"{p}.load_generator_run_queue_wait", loadWait / elapsed * 100, "% of one core");
        Print($"{p}.machine_load_average", LoadAverage(), "");

        // The whole machine's busy time: well above the relay's and the load's together, other programs ran meanwhile.
        Print($"{p}.machine_cpu", machine * 100, "% of one core");
        return relayed >= offered * 0.99 ? latency.PercentileMillis(0.99) : double.PositiveInfinity;
    }

    // The machine is shared: its one-minute load average says how far the figures can be trusted.
    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static void SendLoop(List<LoadClient> clients, int thread, int threads, bool peerCadence, long windowEnd, Func<long, bool> inWindow)
    {
        var mine = clients.Where((_, i) => i % threads == thread).ToArray();
        var tick = 1.0 / (peerCadence ? PeerStreamsPerSecond : MessagesPerSecond);
        var callPeriod = 1.0 / PeerCallsPerSecond;
        while (true)
        {
            var now = NowMicros;
            if (now >= windowEnd)
                return;
            var seconds = now / 1e6;
            foreach (var c in mine)
            {
                if (c.NextSend <= seconds && Send(c, !peerCadence && c.Sent % 6 == 5))
                    c.NextSend = Next(c.NextSend, tick, seconds);
                if (peerCadence && c.NextCall <= seconds && Send(c, true))
                    c.NextCall = Next(c.NextCall, callPeriod, seconds);
            }

            // The 1 ms schedule.
            Thread.Sleep(1);
        }

        bool Send(LoadClient c, bool isCall)
        {
            // One stamp decides both the sender's and the receiver's count of the window.
            var stamp = NowMicros;
            return c.TrySend(isCall, stamp, inWindow(stamp));
        }
    }

    // A client that fell behind (its socket was full) skips what it missed instead of catching up in a
    // burst, so the rate stays even.
    private static double Next(double due, double period, double now)
    {
        var next = due + period;
        return next < now - period ? now : next;
    }
}
