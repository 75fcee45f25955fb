/*
 * Checks how a command line, environment variables and a settings file become server options, and
 * how the program ends when it cannot start. ServerCommandLine.Parse gives a ServerStart holding
 * either options with warnings or an error text. The RunAsync helper passes that to
 * Program.RunAsync and captures the exit code and both outputs: 0 for help, 1 for storage that
 * cannot be opened, 2 for an unusable command line. The logging test starts a whole test server
 * instead, and the password test calls DescribeStorage directly.
 */
using LaneSiege.Server.Settings;
using LaneSiege.Server.Tests.Clients;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Settings;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// Passed where a test is about the command line alone.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] NoEnvironment = [];

    /// <summary>
    /// The messages are matched as parts of the error, so a row may give only its start. A
    /// following "--urls" is not taken as the value of --data, whereas "-5" is taken as the value
    /// of --clock-rate and then refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--memcached 127.0.0.1:11211", "unknown option --memcached")]
    [InlineData("--urls http://127.0.0.1:0 --node n1", "unknown option --node")]
    [InlineData("--node-id node/1", "--node-id needs 1 to 64 letters, digits, '-', '_' or '.', not 'node/1'")]
    [InlineData("--cluster-lifetime 0", "--cluster-lifetime needs a number of seconds from 0.3 to 600, not '0'")]
    [InlineData("--postgress Host=x", "unknown option --postgress (did you mean --postgres?)")]
    [InlineData("--dta /tmp/x", "(did you mean --data?)")]
    [InlineData("--data", "--data needs a value (DIR)")]
    [InlineData("--data --urls http://127.0.0.1:0", "--data needs a value (DIR)")]
    [InlineData("/tmp/data", "unexpected argument '/tmp/data'")]
    [InlineData("--smtp-port twenty", "--smtp-port needs a whole number from 1 to 65535, not 'twenty'")]
    [InlineData("--log-level loud", "--log-level needs one of")]
    [InlineData("--clock-rate 0", "--clock-rate needs a positive number up to 10000000, not '0'")]
    [InlineData("--clock-rate NaN", "--clock-rate needs a positive number")]
    [InlineData("--clock-rate -5", "--clock-rate needs a positive number")]
    public async Task A_command_line_it_cannot_use_is_refused_with_exit_code_2(string line, string message)
    {
        // The line is split at single spaces, so a row cannot hold a value that contains one.
        var start = ServerCommandLine.Parse(line.Split(' '), NoEnvironment, null);
        Assert.Null(start.Options);
        Assert.Contains(message, start.Error, StringComparison.Ordinal);

        // A refused start is still run, to show that the error reaches the error output, with a
        // pointer to --help, and nothing reaches the normal output.
        var (code, output, error) = await RunAsync(start);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_lists_every_option_and_exits_0()
    {
        // "x" is no usable address, yet the exit code is 0: asking for help wins over starting
        // with the other options.
        var (code, output, error) = await RunAsync(ServerCommandLine.Parse(["--urls", "x", "--help"], NoEnvironment, null));
        Assert.Equal(0, code);
        Assert.Empty(error);
        // Walks the settings table itself, so a setting added there is checked without a change
        // here.
        foreach (var setting in ServerSettings.All)
        {
            Assert.Contains(setting.Switch + " " + setting.ValueName, output, StringComparison.Ordinal);
            Assert.Contains("[" + setting.Key + "]", output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Command_line_wins_over_environment_which_wins_over_the_settings_file()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "appsettings.json");
        // The file sets Urls and Data, which higher sources override, and CurrentVersion, which
        // nothing else sets. So Urls ends as the command line's value, Data as the environment's
        // and CurrentVersion as the file's "9".
        File.WriteAllText(file, """{ "Urls": "http://file", "Data": "/file", "CurrentVersion": "9", "Smtp": { "Port": 2525 }, "Logging": { "LogLevel": { "Default": "Warning" } } }""");
        var environment = new Dictionary<string, string> { ["LANESIEGE_DATA"] = "/env", ["LANESIEGE_SMTP__HOST"] = "mail.example" };

        // Mixes the accepted forms: a switch with "=", a switch with a separate value, and
        // configuration keys with colons.
        var start = ServerCommandLine.Parse(
            ["--urls=http://cli", "--postgres", "Host=db", "--Kestrel:Limits:MaxConcurrentConnections", "50", "--Smtp:From", "a@b.c"],
            environment,
            file);

        var o = Assert.IsType<ServerOptions>(start.Options);
        Assert.Equal("http://cli", o.Urls);
        Assert.Equal("/env", o.DataDirectory);
        Assert.Equal("9", o.CurrentVersion);
        Assert.Equal("Host=db", o.PostgresConnection);
        // The three mail settings come from the environment, the file and the command line in
        // turn: sources are merged setting by setting, so one source does not replace a whole
        // section.
        Assert.Equal(("mail.example", 2525, "a@b.c"), (o.SmtpHost, o.SmtpPort, o.SmtpFrom));
        Assert.Equal("50", o.HostSettings["Kestrel:Limits:MaxConcurrentConnections"]);
        // The Logging section and the Kestrel key are accepted without a warning.
        Assert.Empty(start.Warnings);
    }

    [Fact]
    public void Unknown_keys_in_the_settings_file_or_environment_are_warnings_not_errors()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "appsettings.json");
        File.WriteAllText(file, """{ "Postgress": "Host=x", "CurrentVersion": "2" }""");
        // A double underscore separates sections, as in LANESIEGE_SMTP__HOST. The single one here
        // stays part of the name, so the lookup is for 'NODE_ID', which matches no setting.
        var environment = new Dictionary<string, string> { ["LANESIEGE_NODE_ID"] = "n1" };

        var start = ServerCommandLine.Parse([], environment, file);

        var o = Assert.IsType<ServerOptions>(start.Options);
        // The misspelt key is reported but not applied. The same slip on the command line is an
        // error.
        Assert.Null(o.PostgresConnection);
        Assert.Equal("2", o.CurrentVersion);
        // Compares the whole list, so the order is fixed too: the file's warnings come before the
        // environment's.
        Assert.Equal(
            ["appsettings.json: unknown setting 'Postgress' is ignored", "environment variable LANESIEGE_NODE_ID: unknown setting 'NODE_ID' is ignored"],
            start.Warnings);
        // The options carry the warnings along, so that the server can log them once it starts.
        Assert.Equal(start.Warnings, o.StartWarnings);
    }

    [Fact]
    public void A_bad_value_in_the_environment_is_an_error_that_names_the_variable()
    {
        // Port 0 is just below the allowed range. The message is the one the switch would give,
        // with the variable's name in front.
        var start = ServerCommandLine.Parse([], new Dictionary<string, string> { ["LANESIEGE_SMTP__PORT"] = "0" }, null);
        Assert.Equal("environment variable LANESIEGE_SMTP__PORT: --smtp-port needs a whole number from 1 to 65535, not '0'", start.Error);
    }

    [Fact]
    public async Task The_server_logs_its_storage_data_folder_addresses_and_warnings_at_start()
    {
        // The sink has to be in the options before the start, because the lines checked here are
        // written during it.
        var sink = new CapturingLogger();
        await using var s = await TestServer.StartAsync(configure: o =>
        {
            o.LogSink = sink;
            o.LogLevel = Microsoft.Extensions.Logging.LogLevel.Information;
            o.StartWarnings = ["environment variable LANESIEGE_NODE_ID: unknown setting 'NODE_ID' is ignored"];
        });
        var lines = string.Join("\n", sink.Lines);
        Assert.Contains("Storage: SQLite at " + Path.Combine(s.DataDirectory, "lanesiege.db"), lines, StringComparison.Ordinal);
        Assert.Contains("Data folder: " + s.DataDirectory, lines, StringComparison.Ordinal);
        // A Uri without a path prints with a trailing slash, which is cut off before comparing.
        Assert.Contains("Listening on " + s.Running.Url.ToString().TrimEnd('/'), lines, StringComparison.Ordinal);
        Assert.Contains("unknown setting 'NODE_ID'", lines, StringComparison.Ordinal);
    }

    [Fact]
    public void The_logged_postgres_storage_leaves_out_the_password()
    {
        var text = LaneSiegeServer.DescribeStorage(new ServerOptions { PostgresConnection = "Host=db.local;Port=5433;Database=game;Username=app;Password=hunter2-secret" });
        // Full equality, so nothing from the connection string beyond host, port, database and
        // user can slip in.
        Assert.Equal("PostgreSQL at db.local:5433/game as app", text);
    }

    [Fact]
    public async Task A_storage_that_does_not_answer_ends_the_start_with_exit_code_1_naming_where_it_looked_without_the_password()
    {
        using var folder = new TempFolder();
        // Nothing listens on port 1: the connection is refused at once.
        var start = ServerCommandLine.Parse(["--urls", "http://127.0.0.1:0", "--data", folder.Path,
            "--postgres", "Host=127.0.0.1;Port=1;Database=game;Username=app;Password=hunter2-secret"], NoEnvironment, null);

        var (code, _, error) = await RunAsync(start);

        Assert.Equal(1, code);
        // Only the start is compared, since the text after the colon describes the connection
        // failure itself. The password check below covers that part as well.
        Assert.StartsWith("LaneSiege.Server: cannot open the storage, PostgreSQL at 127.0.0.1:1/game as app: ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2-secret", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the program in this process with string writers in place of the console. It returns
    /// only when Program.RunAsync does, so callers must pass a start that ends by itself: a
    /// refusal, help or a failed storage.
    /// </summary>
    private static async Task<(int Code, string Output, string Error)> RunAsync(ServerStart start)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await Program.RunAsync(start, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
