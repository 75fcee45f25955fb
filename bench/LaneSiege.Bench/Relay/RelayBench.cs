using System.Diagnostics;
using System.Globalization;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// Relay load: R rooms of two clients on loopback, each client sending 20 stream ticks and 4 remote
/// calls per second spread evenly on a 1 ms schedule; after a warm-up it measures relayed messages per
/// second, relay latency, errors and the relay process's memory and CPU. Also the memory of idle rooms.
/// </summary>
internal sealed class RelayBench : IFigureGroup
{
    private const double MessagesPerSecond = 24;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private FigureWriter _out = null!;

    public string Name => "relay";

    /// <summary>
    /// Settings from the environment: RELAY_ROOMS (room counts to step through, default "250 500 1000 1500 2000"),
    /// RELAY_WARM and RELAY_MEASURE (seconds, 5 and 20), RELAY_IDLE (idle rooms for the memory figure, 1000).
    /// </summary>
    public void Run(FigureWriter output)
    {
        _out = output;

        // The load clients' receive loops only stamp and count, so they run straight on the socket
        // threads instead of hopping to the thread pool: the figure then measures the relay, not the
        // generator. Read once, before this process opens its first socket; the relay child is started
        // without it (RELAY_CLIENT_INLINE=0 turns it off here too).
        if (Environment.GetEnvironmentVariable("RELAY_CLIENT_INLINE") != "0")
            Environment.SetEnvironmentVariable(RelayServerProcess.InlineCompletions, "1");
        RunAsync().GetAwaiter().GetResult();
    }

    private static long NowMicros => Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    private async Task RunAsync()
    {
        var rooms = (Environment.GetEnvironmentVariable("RELAY_ROOMS") ?? "250 500 1000 1500 2000")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToList();
        var warm = Setting("RELAY_WARM", 5);
        var measure = Setting("RELAY_MEASURE", 20);
        var idle = (int)Setting("RELAY_IDLE", 1000);
        if (idle > 0)
            await IdleRoomsAsync(idle);
        var held = 0;
        foreach (var r in rooms)
        {
            if (await LoadAsync(r, warm, measure) <= 10)
                held = Math.Max(held, r);
        }

        Print("relay.largest_rooms_with_p99_within_10ms", held, "rooms");
    }

    private static double Setting(string name, double fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private void Print(string name, double value, string unit) => _out.Figure(name, value, unit);

    private static async Task<List<LoadClient>> RoomsAsync(RelayServerProcess server, int rooms)
    {
        var endpoint = new Uri($"ws://127.0.0.1:{server.Port}/realtime");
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

        await Task.WhenAll(clients.Select(c => Setup(c, x => x.ConnectAsync(endpoint))));
        await Task.WhenAll(clients.Where(c => c.IsCreator).Select(c => Setup(c, x => x.EnterRoomAsync())));
        await Task.WhenAll(clients.Where(c => !c.IsCreator).Select(c => Setup(c, x => x.EnterRoomAsync())));
        return clients;
    }

    private async Task IdleRoomsAsync(int rooms)
    {
        using var server = RelayServerProcess.Start();
        var warmup = await RoomsAsync(server, 10);
        await Task.WhenAll(warmup.Select(c => c.CloseAsync()));
        await Task.Delay(1000);
        var heapBefore = server.Collect();
        var before = server.ResidentBytes();
        var clients = await RoomsAsync(server, rooms);
        await Task.Delay(1000);
        var heapAfter = server.Collect();
        var after = server.ResidentBytes();
        Print("relay.idle.rss_0_rooms", before / 1048576.0, "MiB");
        Print($"relay.idle.rss_{rooms}_rooms", after / 1048576.0, "MiB");
        Print("relay.idle.memory_per_room", (after - before) / 1024.0 / rooms, "KiB");
        Print("relay.idle.managed_heap_per_room", (heapAfter - heapBefore) / 1024.0 / rooms, "KiB");
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
    }

    /// <summary>One step of the load; gives the 99th-percentile latency in milliseconds.</summary>
    private async Task<double> LoadAsync(int rooms, double warm, double measure)
    {
        using var server = RelayServerProcess.Start();
        var clients = await RoomsAsync(server, rooms);

        // Thousands of connections opened within a second leave their state in the young generations,
        // and promoting it once costs a single long pause, which the relay, allocating little while it
        // relays, would otherwise take within the window. A running server gathers its connections over
        // time, so it starts from a settled heap.
        server.Collect();
        var latency = new LatencyHistogram();
        var start = NowMicros;
        var windowStart = start + (long)(warm * 1e6);
        var windowEnd = windowStart + (long)(measure * 1e6);
        bool InWindow(long t) => t >= windowStart && t < windowEnd;

        using var stop = new CancellationTokenSource();
        var receivers = clients.Select(c => Task.Run(() => c.ReceiveLoopAsync(() => NowMicros, InWindow, latency, stop.Token))).ToList();

        // Evenly spread: each client's sends are 1/24 s apart, the clients' phases spread over that period.
        var period = 1.0 / MessagesPerSecond;
        for (var i = 0; i < clients.Count; i++)
            clients[i].NextSend = (start / 1e6) + (period * i / clients.Count);
        var senderCount = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
        var senders = Enumerable.Range(0, senderCount).Select(t => new Thread(() => SendLoop(clients, t, senderCount, period, windowEnd, InWindow))
        {
            IsBackground = true,
            Priority = ThreadPriority.AboveNormal,
        }).ToList();
        foreach (var s in senders)
            s.Start();
        await Task.Delay(TimeSpan.FromSeconds(warm));
        server.MarkCpu();
        var pausesMark = server.Pauses();
        var ownPauseMark = GC.GetTotalPauseDuration();
        var loadCpuMark = Process.GetCurrentProcess().TotalProcessorTime;
        var measureStarted = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(measure));
        var cpu = server.CpuSinceMark() / measureStarted.Elapsed.TotalSeconds;
        var loadCpu = (Process.GetCurrentProcess().TotalProcessorTime - loadCpuMark).TotalSeconds / measureStarted.Elapsed.TotalSeconds;
        var rss = server.ResidentBytes();
        var pauses = server.Pauses();
        var ownPause = (GC.GetTotalPauseDuration() - ownPauseMark).TotalMilliseconds;
        foreach (var s in senders)
            s.Join();
        await Task.Delay(1500); // let the last messages of the window arrive
        stop.Cancel();
        await Task.WhenAll(clients.Select(c => c.CloseAsync()));
        await Task.WhenAll(receivers);

        long sent = clients.Sum(c => (long)c.SentInWindow);
        long got = clients.Sum(c => c.ReceivedInWindow);
        var p = $"relay.R{rooms}";
        Print($"{p}.connections", clients.Count, "");
        Print($"{p}.relayed", got / measure, "msg/s");
        Print($"{p}.latency_median", latency.PercentileMillis(0.5), "ms");
        Print($"{p}.latency_p99", latency.PercentileMillis(0.99), "ms");
        Print($"{p}.latency_max", latency.MaxMicros / 1000.0, "ms");
        Print($"{p}.lost", Math.Max(0, sent - got), "msg");
        Print($"{p}.out_of_order_or_duplicated", clients.Sum(c => c.OutOfOrder), "msg");
        Print($"{p}.misrouted", clients.Sum(c => c.Misrouted), "msg");
        Print($"{p}.server_rss", rss / 1048576.0, "MiB");
        Print($"{p}.server_cpu", cpu * 100, "% of one core");
        Print($"{p}.server_gc_pause", (pauses.PauseMillis - pausesMark.PauseMillis) / measure, "ms/s");
        Print($"{p}.server_gen0_collections", (pauses.Gen0 - pausesMark.Gen0) / measure, "/s");
        Print($"{p}.server_allocated_per_message", got == 0 ? 0 : (pauses.Allocated - pausesMark.Allocated) / (double)got, "B");
        Print($"{p}.server_pool_threads", pauses.Threads, "");
        Print($"{p}.load_generator_gc_pause", ownPause / measure, "ms/s");
        Print($"{p}.load_generator_cpu", loadCpu * 100, "% of one core");
        Print($"{p}.machine_load_average", LoadAverage(), "");
        return latency.PercentileMillis(0.99);
    }

    // The machine is shared: its one-minute load average says how far the figures can be trusted.
    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static void SendLoop(List<LoadClient> clients, int thread, int threads, double period, long windowEnd, Func<long, bool> inWindow)
    {
        var mine = clients.Where((_, i) => i % threads == thread).ToArray();
        while (true)
        {
            var now = NowMicros;
            if (now >= windowEnd)
                return;
            var seconds = now / 1e6;
            foreach (var c in mine)
            {
                if (c.NextSend <= seconds)
                {
                    // One stamp decides both the sender's and the receiver's count of the window.
                    var stamp = NowMicros;
                    if (c.TrySendNext(stamp, inWindow(stamp)))
                    {
                        // A client that fell behind (its socket was full) skips what it missed instead of
                        // catching up in a burst, so the rate stays even.
                        c.NextSend += period;
                        if (c.NextSend < seconds - period)
                            c.NextSend = seconds;
                    }
                }
            }

            // The 1 ms schedule.
            Thread.Sleep(1);
        }
    }
}
