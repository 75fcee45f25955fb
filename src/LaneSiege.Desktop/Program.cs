namespace LaneSiege.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("LaneSiege");
        return 0;
    }
}
