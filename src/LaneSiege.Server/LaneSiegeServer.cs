/*
 * Builds the backend's web host from one ServerOptions, starts it and hands it back as a
 * RunningServer. StartAsync calls Build, which registers the services, opens the storage, creates
 * the singletons that must exist early and maps the endpoints; only then does the host listen.
 * Once the real address is known, it goes to the mail service and, in a cluster, to the node.
 * RunAsync wraps this for a standalone process. The class keeps no state: what the parts share
 * lives in the container, where AddCore picks in-memory or Redis versions by whether a Redis
 * connection is set.
 */
using LaneSiege.Contract;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Chat;
using LaneSiege.Server.Cluster;
using LaneSiege.Server.Database;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Endpoints;
using LaneSiege.Server.Http;
using LaneSiege.Server.Observability;
using LaneSiege.Server.Rooms;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace LaneSiege.Server;

/// <summary>Starts the backend, alone or inside another program (the desktop game, tests, the bench).</summary>
public static class LaneSiegeServer
{
    /// <summary>Starts a server with <paramref name="options"/> and answers once it listens. Port 0 in <see cref="ServerOptions.Urls"/> picks a free port.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        var app = Build(options);
        try
        {
            // The token covers only the start; cancelling it later does not stop a running server.
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // A taken port, say: let go of the store so the caller may try again on the same data folder.
            await app.DisposeAsync();
            throw;
        }
        // Read after the start, because with port 0 the feature holds the port actually bound only
        // once the socket is open.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Server")
            .LogInformation("Listening on {Urls}", string.Join(", ", addresses));
        var first = addresses.FirstOrDefault() ?? options.Urls.Split(';')[0];
        var url = new Uri(first.Replace("://[::]", "://localhost", StringComparison.Ordinal).Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal).TrimEnd('/') + "/");
        var mail = app.Services.GetRequiredService<AccountMail>();
        // A base address that is already set wins; the bound one only fills the gap.
        mail.BaseUrl ??= url.ToString();
        // Without Redis no ClusterNode is registered, so this is skipped. PublicUrl comes first
        // because the bound address may be a loopback one that means nothing on another machine.
        app.Services.GetService<ClusterNode>()?.Started(options.PublicUrl ?? url.ToString());
        return new RunningServer(app, url)
        {
            Addresses = addresses,
        };
    }

    /// <summary>Runs a server until it is told to stop (Ctrl+C, SIGTERM); prints the bound address on its own line.</summary>
    public static async Task<int> RunAsync(ServerOptions options)
    {
        // Disposal waits for Completion, so the host is released on a normal stop and also if the
        // wait throws.
        await using var server = await StartAsync(options);
        Console.WriteLine($"LaneSiege server listening on {server.Url}");
        await server.Completion;
        return 0;
    }

    /// <summary>
    /// Returns an app that is fully wired but not yet listening. Registrations must come before
    /// builder.Build(), which closes the service collection, and the storage is initialized before
    /// the first request can arrive.
    /// </summary>
    private static WebApplication Build(ServerOptions options)
    {
        // Needed with PostgreSQL too, since the signing key is loaded from or created under this
        // folder; an existing folder is left as it is.
        Directory.CreateDirectory(options.DataDirectory);
        // Empty Args and a fixed content root keep the command line and working directory of an
        // embedding program from configuring this server.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = options.HostSettings.GetValueOrDefault("Environment"),
        });
        // Added last, so these settings override earlier sources such as environment variables.
        // "Environment" is left out because it is used up when the builder is created.
        builder.Configuration.AddInMemoryCollection(options.HostSettings.Where(h => !string.Equals(h.Key, "Environment", StringComparison.OrdinalIgnoreCase)));
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.UseInlineSocketScheduling();
        // MaxBytes is 65,536, so Kestrel cuts off at 66,560. The 1,024 spare bytes let a body
        // slightly over the cap reach RequestBody, which refuses it with the API's own 413 and
        // code.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Each endpoint caps its own body; this is only the outer limit.
            k.Limits.MaxRequestBodySize = RequestBody.MaxBytes + 1024;
        });
        builder.Logging.ClearProviders();
        if (options.JsonLogs)
        {
            // Without a format the JSON lines carry no time at all.
            builder.Logging.AddJsonConsole(o =>
            {
                // The 'Z' in the format below is literal text, so turning this off would label
                // local times as UTC.
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
            });
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Filters match by category prefix, so this level governs "LaneSiege.Server" and
        // "LaneSiege.Cluster" alike, while other categories stay at the Warning minimum.
        builder.Logging.AddFilter("LaneSiege", options.LogLevel);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        if (options.LogSink is not null)
        {
            builder.Logging.AddProvider(options.LogSink);
        }
        builder.Services.AddSingleton(options);
        // The chain is asked in order, so position 0 makes the contract's metadata win for types
        // that a later resolver also knows.
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.TypeInfoResolverChain.Insert(0, ContractJsonContext.Default));
        AddCore(builder.Services, options);
        Program.AddAreas(builder.Services, options);
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(r => r.AddService("lanesiege-server"))
            .WithMetrics(m =>
            {
                m.AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
                    .AddPrometheusExporter();
                // Meters are found by name across the process: with several servers in one (tests, a desktop
                // that embeds one) each exports only the meters made by its own container.
                ((IDeferredMeterProviderBuilder)m).Configure((services, b) =>
                {
                    // Deferred because the factory can only be resolved once the container exists.
                    // A meter made through it carries it as Scope; a null view keeps the
                    // instrument's default handling, and Drop discards it.
                    var own = services.GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>();
                    b.AddView(i => ReferenceEquals(i.Meter.Scope, own) ? null : MetricStreamConfiguration.Drop);
                });
            });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Server");
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        try
        {
            app.Services.GetRequiredService<StorageProvider>().Initialize(log, metrics.Store);
        }
        catch (System.Data.Common.DbException e)
        {
            // Where it looked and why, for the operator; the connection string itself may hold a password.
            var why = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            // Only database exceptions are translated; others leave Build unchanged.
            throw new StorageUnavailableException($"cannot open the storage, {DescribeStorage(options)}: {why}", e);
        }
        // The web clock counts from the start, not from the first request that asks for it.
        app.Services.GetRequiredService<WebClock>();
        // At rate 60, for example, /time has moved ten hours on after ten real minutes.
        if (options.ClockRate != 1)
            log.LogInformation("Web time runs {Rate} times faster than real time", options.ClockRate);
        log.LogInformation("Storage: {Storage}", DescribeStorage(options));
        // Resolving the node runs ClusterNode.Connect, so the connection is attempted during
        // start.
        if (app.Services.GetService<ClusterNode>() is { } node)
        {
            log.LogInformation("Cluster: {Node}", node.Describe());
            // Singletons are built on first use; asking for this one here constructs it before any
            // request.
            app.Services.GetRequiredService<ClusterSessions>();
        }
        log.LogInformation("Data folder: {DataDirectory}", options.DataDirectory);
        foreach (var warning in options.StartWarnings)
        {
            log.LogWarning("Setting: {Warning}", warning);
        }
        // Made now, so a missing signing key is generated (and a bad one refused) at start, not at the first sign-in.
        app.Services.GetRequiredService<TokenService>();
        // Registered ahead of the endpoints so that it wraps them: an ApiException thrown in a
        // handler passes through here.
        app.Use((context, next) => ErrorMiddleware.InvokeAsync(context, () => next(context), log, metrics));
        Program.MapAreas(app);
        app.MapPrometheusScrapingEndpoint("/metrics");
        app.MapFallback(context => ErrorMiddleware.WriteAsync(context, 404, ErrorCodes.NotFound, "no such endpoint", null));
        return app;
    }

    /// <summary>Which storage holds the data, without the connection string's password.</summary>
    internal static string DescribeStorage(ServerOptions options)
    {
        if (options.PostgresConnection is not { } pg)
        {
            // AddCore builds the same path for SqliteStorage; change the file name in both places.
            return "SQLite at " + Path.Combine(options.DataDirectory, "lanesiege.db");
        }
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(pg);
            // Names only chosen fields, so the password stays out: a result reads like "PostgreSQL
            // at db:5432/game as svc".
            return $"PostgreSQL at {b.Host}:{b.Port}/{b.Database} as {b.Username}";
        }
        catch (ArgumentException)
        {
            // This text is also built while a storage failure is being reported, where a second
            // exception would hide the first.
            return "PostgreSQL (connection string not readable)";
        }
    }

    // The state the nodes of a cluster share lives in Redis instead of this process's memory.
    private static void AddCluster(IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(sp => ClusterNode.Connect(options, sp.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Cluster")));
        services.AddSingleton<IGamesCodeStore>(sp => new RedisGamesCodes(sp.GetRequiredService<ClusterNode>(), options.Time));
        // The node and logger are resolved once and shared by the limiters this delegate makes;
        // each call creates a new limiter with its own name, limit and window.
        services.AddSingleton<AttemptLimiterFactory>(sp =>
        {
            var node = sp.GetRequiredService<ClusterNode>();
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Cluster");
            return (name, limit, window) => new RedisAttemptLimiter(node, name, limit, window, options.Time, log);
        });
        services.AddSingleton(sp => new ClusterSessions(sp.GetRequiredService<ClusterNode>(), sp.GetRequiredService<SessionGenerations>(), sp.GetRequiredService<AccountStore>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Cluster")));
        services.AddSingleton<IChatBackplane>(sp => new RedisChatBackplane(sp.GetRequiredService<ClusterNode>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Cluster")));
        services.AddSingleton<IRoomDirectory>(sp => new RedisRoomDirectory(sp.GetRequiredService<ClusterNode>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("LaneSiege.Cluster")));
    }

    private static void AddCore(IServiceCollection services, ServerOptions options)
    {
        // The factories run on first resolution, not here, so the order of registrations does not
        // matter and a bad value surfaces when Build first asks for the service.
        services.AddSingleton<StorageProvider>(_ => options.PostgresConnection is { } pg
            ? new PostgresStorage(pg, options.PostgresWriters)
            : new SqliteStorage(Path.Combine(options.DataDirectory, "lanesiege.db")));
        services.AddSingleton(_ => new TokenService(TokenService.LoadOrCreateKey(options.SigningKey, options.DataDirectory), options.Time));
        services.AddSingleton<IMailSender>(_ => options.SmtpHost is not null
            ? new SmtpMailSender(options)
            : new OutboxMailSender(Path.Combine(options.DataDirectory, "outbox"), options.SmtpFrom, options.Time));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<AccountMail>();
        // Both numbers scale with one setting: 4 concurrent hashes pass 4 and 32.
        services.AddSingleton(_ => new HashGate(options.ConcurrentPasswordHashes, 8 * options.ConcurrentPasswordHashes));
        services.AddSingleton<SessionGenerations>();
        services.AddSingleton<SessionConnections>();
        // This same test decides whether a ClusterNode exists, which is why Build and StartAsync
        // can treat a null node as "not clustered".
        if (options.RedisConnection is null)
        {
            services.AddSingleton<IGamesCodeStore>(_ => new GamesCodes(options.Time));
            // The name is ignored because each call returns a separate limiter object.
            services.AddSingleton<AttemptLimiterFactory>(_ => (_, limit, window) => new SlidingWindowLimiter(limit, window, options.Time));
        }
        else
        {
            AddCluster(services, options);
        }
        services.AddSingleton<AuthService>();
        services.AddSingleton(_ => new PushKeys(options.Time));
        services.AddSingleton<TreeStore>();
        // WebClock throws on a rate that is zero, negative or not finite; as Build resolves it,
        // such a setting stops the start.
        services.AddSingleton(_ => new WebClock(options.Time, options.ClockRate));
    }
}
