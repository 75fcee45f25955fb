/*
 * Checks how PostgresStorage behaves at the edge of a connection: which planner settings a session
 * gets, and how a connection that is reset while being made is classified. The first test needs a
 * real PostgreSQL and asks the session itself with SHOW. The second needs none, since it plays the
 * server with a local listener that resets each socket it accepts.
 */
using System.Net;
using System.Net.Sockets;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

public sealed class PostgresConnectionTests
{
    [Theory]
    [InlineData("", "plan_cache_mode", "force_custom_plan")]
    [InlineData(";Max Auto Prepare=0", "plan_cache_mode", "auto")]
    [InlineData("", "jit", "off")]
    [InlineData(";Max Auto Prepare=0", "jit", "on")]
    public async Task Repeated_statements_are_planned_per_run_and_never_compiled_unless_the_connection_string_sets_preparing_itself(string extra, string setting, string mode)
    {
        // Without a configured PostgreSQL the case ends here and passes with nothing checked.
        if (Providers.PostgresConnection is null)
        {
            return;
        }
        // The extra text is appended to the connection string, so "Max Auto Prepare=0" counts as
        // the string setting preparing itself, and the expected values become auto and on.
        using var storage = new PostgresStorage(Providers.PostgresConnection + extra);
        await using var c = storage.OpenRead();
        using var cmd = c.Command(null, "SHOW " + setting);
        Assert.Equal(mode, cmd.ExecuteScalar());
    }

    [Fact]
    public async Task A_server_that_drops_each_connection_as_it_is_made_is_reported_as_unavailable_never_as_a_fault()
    {
        // A proxy in front of a stopped database: it takes the connection and resets it at once. Where the reset
        // lands in the handshake decides which layer fails, so it is tried many times, side by side.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        var resetting = Task.Run(async () =>
        {
            // Cancelling the token ends a pending accept with the swallowed exception, and this
            // condition then ends the loop.
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    (await listener.AcceptSocketAsync(stop.Token)).Close(0);
                }
                catch (OperationCanceledException)
                {
                }
            }
        });
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // With pooling off, every open makes a new connection and so meets a new reset.
        using var storage = new PostgresStorage($"Host=127.0.0.1;Port={port};Username=nobody;Timeout=3;Pooling=false");
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            try
            {
                storage.OpenRead().Dispose();
                // An open that succeeds is recorded as well, because no real server is there to
                // answer it.
                faults.Add("opened");
            }
            catch (Exception e) when (!StorageProvider.IsUnavailable(e))
            {
                faults.Add(e.GetType().Name);
            }
            catch (Exception)
            {
            }
        });
        stop.Cancel();
        await resetting;
        Assert.Empty(faults);
    }
}
