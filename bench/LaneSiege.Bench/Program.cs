namespace LaneSiege.Bench;

/// <summary>Runs one group of figures: <c>dotnet run -c Release --project bench/LaneSiege.Bench -- GROUP [options]</c>.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Func<string[], Task<int>>> Groups = new(StringComparer.Ordinal)
    {
        ["db"] = DatabaseBench.RunAsync,
    };

    private static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || !Groups.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: LaneSiege.Bench GROUP [options]; groups: " + string.Join(", ", Groups.Keys));
            return 2;
        }
        return await run(args[1..]);
    }
}
