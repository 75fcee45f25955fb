namespace LaneSiege.Bench;

/// <summary>Runs figure groups by name (<c>dotnet run -c Release --project bench/LaneSiege.Bench -- engine</c>);
/// with no name every group runs. A group is any class implementing <see cref="IFigureGroup"/>.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The relay group measures a relay running in a child process of this program.
        if (args.Length > 0 && args[0] is Relay.RelayServerProcess.ChildArgument or Relay.RelayServerProcess.BareChildArgument)
            return Relay.RelayServerProcess.ServeAsync(args[0]).GetAwaiter().GetResult();
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IFigureGroup).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IFigureGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length == 0 ? groups : groups.Where(g => args.Contains(g.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (wanted.Count == 0)
        {
            Console.Error.WriteLine($"Unknown group. Groups: {string.Join(", ", groups.Select(g => g.Name))}");
            return 2;
        }
        foreach (var g in wanted) g.Run(new FigureWriter(Console.Out));
        return 0;
    }
}
