using LaneSiege.Server.Auth;
using LaneSiege.Server.Chat;
using LaneSiege.Server.Database;
using LaneSiege.Server.Endpoints;
using LaneSiege.Server.Rooms;
using LaneSiege.Server.Settings;

namespace LaneSiege.Server;

/// <summary>The backend run alone, and the one list of its areas (also used when it runs embedded).</summary>
public static class Program
{
    public static Task<int> Main(string[] args) => RunAsync(ServerCommandLine.Parse(args), Console.Out, Console.Error);

    /// <summary>Prints the help or the error of a parsed command line (exit codes 0 and 2), or runs the server.</summary>
    public static async Task<int> RunAsync(ServerStart start, TextWriter output, TextWriter error)
    {
        if (start.ShowHelp)
        {
            await output.WriteAsync(ServerSettings.HelpText());
            return 0;
        }
        if (start.Options is null)
        {
            await error.WriteLineAsync($"LaneSiege.Server: {start.Error}");
            await error.WriteLineAsync("Run with --help to see the options.");
            return 2;
        }
        try
        {
            return await LaneSiegeServer.RunAsync(start.Options);
        }
        catch (Exception e) when (e is Cluster.ClusterUnavailableException or Database.Storage.StorageUnavailableException)
        {
            await error.WriteLineAsync($"LaneSiege.Server: {e.Message}");
            return 1;
        }
    }

    /// <summary>Services of the areas beyond the core (storage, auth, tree), registered before the app is built.</summary>
    internal static void AddAreas(IServiceCollection services, ServerOptions options)
    {
        services.AddRoomsRelay(time: options.Time);
        services.AddChat();
    }

    /// <summary>Every area's endpoints.</summary>
    internal static void MapAreas(WebApplication app)
    {
        app.MapEndpointsApi();
        app.MapAuthApi();
        app.MapResetPage();
        app.MapDatabaseApi();
        app.MapRoomsApi();
        app.MapChatApi();
    }
}
