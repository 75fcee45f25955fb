using System.Collections.Concurrent;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Database;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>
/// Writes distinct values through one server until it stops answering, noting each one it acknowledged: updates of
/// a profile's children and pushes below it, from several database clients of one account at once, so that the
/// server commits them side by side. Each client stops after a bounded number of writes.
/// </summary>
public sealed class AcknowledgedWrites : IAsyncDisposable
{
    private const int Clients = 4;
    private const int MostPerClient = 1_000;

    private readonly ConcurrentQueue<(string Path, string Value)> _acknowledged = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("lanesiege-writes-").FullName;
    private readonly string _email = "writer" + Guid.NewGuid().ToString("N")[..12] + "@example.test";
    private readonly string _password = "secret-" + Guid.NewGuid().ToString("N");
    private readonly ServerServices _account;
    private Task _writing = Task.CompletedTask;
    private string _uid = "";

    private AcknowledgedWrites(Uri server) => _account = new ServerServices(server, new FileCredentialStore(Path.Combine(_folder, "writer")));

    /// <summary>Writes acknowledged so far.</summary>
    public int Count => _acknowledged.Count;

    /// <summary>Signs a new account up on <paramref name="server"/> and starts writing through it.</summary>
    public static async Task<AcknowledgedWrites> StartAsync(Uri server)
    {
        var writes = new AcknowledgedWrites(server);
        writes._uid = (await writes._account.Auth.SignUpAsync(writes._email, writes._password)).UserId;
        writes._writing = Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(() => writes.WriteAsync(server, i))));
        return writes;
    }

    /// <summary>
    /// Once every client has stopped (its server gone), signs the account in on <paramref name="other"/> and finds
    /// every acknowledged value there.
    /// </summary>
    public async Task AssertAllStoredAsync(Uri other)
    {
        await _writing;
        using var reader = new ServerServices(other, new FileCredentialStore(Path.Combine(_folder, "reader")));
        await reader.Auth.SignInAsync(_email, _password);
        var stored = await reader.Database.Child("PlayerUser/" + _uid).ReadAsync();
        var lost = _acknowledged.Where(w => stored.Child(w.Path).Value as string != w.Value).Select(w => w.Value).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {_acknowledged.Count} acknowledged writes lost: {string.Join(", ", lost.Take(20))}");
    }

    private async Task WriteAsync(Uri server, int client)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        var profile = new HttpRealtimeDatabase(http, _account.Auth).Child("PlayerUser/" + _uid);
        for (var n = 0; n < MostPerClient; n++)
        {
            var value = $"c{client}n{n}";
            try
            {
                if (n % 2 == 0)
                {
                    await profile.Child("marks").UpdateAsync(new Dictionary<string, object?> { [value] = value });
                    _acknowledged.Enqueue(("marks/" + value, value));
                }
                else
                {
                    var pushed = await profile.Child("pushes").PushAsync(value);
                    _acknowledged.Enqueue(("pushes/" + pushed.Key, value));
                }
            }
            catch (DatabaseException e) when (e.HttpStatus == 0)
            {
                // The server is gone: what it acknowledged is what counts.
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _writing;
        }
        finally
        {
            _account.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
