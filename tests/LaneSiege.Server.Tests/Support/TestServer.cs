/*
 * Runs one server through LoopbackServer and wraps it in the HTTP calls, sign-ups and mail reading
 * that tests need. StartAsync creates a schema first when PostgreSQL is asked for, then starts the
 * server, then builds the wrapper, whose constructor hooks the mail event so that mails wait in a
 * channel until NextMailAsync takes them. Requests end in the static SendAsync, which hands back
 * an Answer whatever the status and leaves the judging to the caller. DisposeAsync goes clients,
 * server, schema, so that nothing is removed while still in use.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using LaneSiege.Server.Auth;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Support;

/// <summary>
/// The loopback server (SQLite, or a fresh PostgreSQL schema) with a hand-moved clock, and the HTTP calls the
/// server tests make on it.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly LoopbackServer _server;
    /// <summary>
    /// Null unless the provider is PostgreSQL; otherwise a schema this instance owns and drops.
    /// </summary>
    private readonly string? _schema;
    /// <summary>
    /// One client for each local address, keyed by its text and disposed with this instance, so
    /// callers must not dispose them. It is a plain dictionary: don't call Client from several
    /// threads at once.
    /// </summary>
    private readonly Dictionary<string, HttpClient> _clients = [];
    /// <summary>
    /// Unbounded, so TryWrite in the event handler neither blocks the server nor turns a mail away.
    /// </summary>
    private readonly Channel<MailDelivered> _mails = Channel.CreateUnbounded<MailDelivered>();

    private TestServer(LoopbackServer server, string? schema)
    {
        _server = server;
        _schema = schema;
        // Client reads Running.Url, so _server has to be set before this.
        Http = Client("127.0.0.1");
        // Hooked before the caller gets the instance, so a mail that a test's request causes is
        // not missed.
        Running.Services.GetRequiredService<AccountMail>().Delivered += m => _mails.Writer.TryWrite(m);
    }

    public RunningServer Running => _server.Running;

    public ServerOptions Options => _server.Options;

    public ManualClock Clock => _server.Clock;

    public HttpClient Http { get; }

    public string DataDirectory => _server.DataDirectory;

    public static async Task<TestServer> StartAsync(string provider = Providers.Sqlite, Action<ServerOptions>? configure = null, string? dataDirectory = null)
    {
        string? schema = provider == Providers.Postgres ? "t_" + Guid.NewGuid().ToString("N") : null;
        var connection = schema is null ? null : await Providers.CreateSchemaAsync(schema);
        var server = await LoopbackServer.StartAsync(options =>
        {
            // LoopbackServer then deletes its own temporary folder and uses this one, which it
            // also deletes, contents included, when disposed.
            if (dataDirectory is not null)
                options.DataDirectory = dataDirectory;
            options.Time = new ManualClock();
            options.SignUpsPerAddressPerHour = 1000;
            if (connection is not null)
                options.PostgresConnection = connection;
            // Runs last, so a test can override the values above. If it sets a Time that is not a
            // ManualClock, Clock throws.
            configure?.Invoke(options);
        });
        return new TestServer(server, schema);
    }

    /// <summary>A client whose connections come from <paramref name="localAddress"/> (any 127.x.y.z works on Linux loopback).</summary>
    public HttpClient Client(string localAddress)
    {
        if (_clients.TryGetValue(localAddress, out var existing))
        {
            return existing;
        }
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream owns the socket, so the handler closes both when it drops the
                // connection.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        var client = new HttpClient(handler) { BaseAddress = Running.Url, Timeout = TimeSpan.FromSeconds(60) };
        _clients[localAddress] = client;
        return client;
    }

    public Task<Answer> SendAsync(HttpMethod method, string path, string? body = null, string? token = null) =>
        SendAsync(Http, method, path, body, token);

    public static async Task<Answer> SendAsync(HttpClient http, HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        if (token is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }
        var response = await http.SendAsync(request);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    public Task<Answer> PostJsonAsync(string path, object body, string? token = null, HttpClient? http = null) =>
        SendAsync(http ?? Http, HttpMethod.Post, path, JsonSerializer.Serialize(body), token);

    public async Task<TestUser> SignUpAsync(string? email = null, string password = "secret-pass")
    {
        // A random address keeps accounts apart when one test signs up several users.
        email ??= $"u{Guid.NewGuid():N}@example.com";
        var a = await PostJsonAsync("auth/signUp", new { email, password });
        Assert.Equal(HttpStatusCode.OK, a.Status);
        return new TestUser(a.Str("uid"), email, password, a.Str("idToken"), a.Str("refreshToken"));
    }

    /// <summary>The next mail the server hands on (mails go out in the order they were asked for).</summary>
    public async Task<MailDelivered> NextMailAsync()
    {
        // Thirty seconds of real time, whatever the manual clock says; then the read throws
        // OperationCanceledException instead of hanging the test. A mail already queued returns at
        // once.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        return await _mails.Reader.ReadAsync(timeout.Token);
    }

    /// <summary>The one-time code of a reset mail's link.</summary>
    public static string CodeOf(MailDelivered mail)
    {
        var link = mail.ResetLink ?? throw new InvalidOperationException("not a reset mail");
        // The code runs to the end of the link and is percent-encoded there: "#code=a%2Bb" gives
        // "a+b".
        return Uri.UnescapeDataString(link[(link.IndexOf("#code=", StringComparison.Ordinal) + "#code=".Length)..]);
    }

    public Task<Answer> GetDbAsync(TestUser user, string path) => SendAsync(HttpMethod.Get, "db/" + path, null, user.IdToken);

    public Task<Answer> DbAsync(TestUser user, HttpMethod method, string path, string? body = null) => SendAsync(method, "db/" + path, body, user.IdToken);

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients.Values)
        {
            c.Dispose();
        }
        await _server.DisposeAsync();
        if (_schema is not null)
        {
            await Providers.DropSchemaAsync(_schema);
        }
    }
}
