using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Clients;

/// <summary>
/// The loopback server as the client tests use it: a hand-moved clock from a fixed start, and sign-up and
/// sign-in limits that every test signing up from the one loopback address stays under.
/// </summary>
public sealed class ClientsServer() : LoopbackServer(Configure)
{
    private static void Configure(ServerOptions options)
    {
        options.Time = new ManualClock(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        options.SignUpsPerAddressPerHour = 100_000;
        options.FailedSignInsPerWindow = 1_000;
    }
}
