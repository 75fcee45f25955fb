namespace LaneSiege.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "relay-server")
            return Relay.RelayServerProcess.ServeAsync().GetAwaiter().GetResult();
        if (args.Length > 0 && args[0] == "relay")
            return Relay.RelayBench.RunAsync(args[1..]).GetAwaiter().GetResult();
        return 0;
    }
}
