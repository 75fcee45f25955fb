namespace LaneSiege.Server.Settings;

/// <summary>What the command line asked for: options to start with, the help text, or an error to report.</summary>
/// <param name="Options">The options to start with; null for help or an error.</param>
/// <param name="ShowHelp">True when <c>--help</c> was given.</param>
/// <param name="Error">What is wrong with the command line or a setting, or null.</param>
public sealed record ServerStart(ServerOptions? Options, bool ShowHelp, string? Error)
{
    /// <summary>Settings from appsettings.json or the environment that the server does not know; logged at start.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];
}
