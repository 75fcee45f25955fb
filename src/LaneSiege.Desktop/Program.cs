namespace LaneSiege.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"LaneSiege: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.Write(DesktopOptions.HelpText);
            return 2;
        }

        if (options.Help)
        {
            Console.Write(DesktopOptions.HelpText);
            return 0;
        }

        Console.WriteLine("LaneSiege");
        return 0;
    }
}
