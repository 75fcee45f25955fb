namespace LaneSiege.Server.Tests.Support;

/// <summary>One server per provider with two users, shared by a test class; each test writes below its own fresh key.</summary>
public sealed class DatabaseFixture : IAsyncLifetime
{
    private readonly Dictionary<string, (TestServer Server, TestUser Alice, TestUser Bob)> _servers = [];

    public (TestServer Server, TestUser Alice, TestUser Bob) On(string provider) => _servers[provider];

    public async Task InitializeAsync()
    {
        foreach (var provider in Providers.Names)
        {
            var server = await TestServer.StartAsync(provider);
            _servers[provider] = (server, await server.SignUpAsync(), await server.SignUpAsync());
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var (server, _, _) in _servers.Values)
        {
            await server.DisposeAsync();
        }
    }
}
