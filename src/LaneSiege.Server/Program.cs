using LaneSiege.Server.Auth;
using LaneSiege.Server.Chat;
using LaneSiege.Server.Database;
using LaneSiege.Server.Endpoints;
using LaneSiege.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server;

/// <summary>The backend run alone, and the one list of its areas (also used when it runs embedded).</summary>
public static class Program
{
    public static Task<int> Main(string[] args) => LaneSiegeServer.RunAsync(ServerOptions.FromArgs(args));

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
        app.MapDatabaseApi();
        app.MapRoomsApi();
        app.MapChatApi();
    }
}
