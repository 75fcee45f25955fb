namespace LaneSiege.Engine.Hosting;

/// <summary>A class-level value that belongs to the current <see cref="GameHost"/>, so several hosts in one
/// process (tests in parallel, two headless clients) keep their own managers.</summary>
public static class HostLocal<T> where T : class
{
    private static readonly int Slot = GameHost.AllocateLocalSlot();

    /// <summary>The value for <see cref="GameHost.Current"/>; null when there is no current host.</summary>
    public static T? Value
    {
        get => GameHost.Current?.GetLocal(Slot) as T;
        set
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("No current GameHost.");
            host.SetLocal(Slot, value);
        }
    }

    /// <summary>The value stored in a given host.</summary>
    public static T? Get(GameHost host) => host.GetLocal(Slot) as T;

    public static void Set(GameHost host, T? value) => host.SetLocal(Slot, value);
}
