namespace LaneSiege.Tests.Shared;

/// <summary>Whether a command-line tool the tests drive (xdotool) is on the PATH.</summary>
public static class ToolPath
{
    public static bool Has(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, name)));
}
