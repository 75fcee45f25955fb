using System.Runtime.InteropServices;

namespace LaneSiege.Desktop;

/// <summary>Turns Ctrl+C and a termination signal into a request to stop after the current frame, in a window or
/// without one, and waits that can be cut short by it. The embedded server answers the termination signal by
/// stopping itself; without this the frame loop would go on without it. One listener serves the whole run, made
/// before the server and the window start, so that a signal that comes while they start is kept.</summary>
internal sealed class StopSignal
{
    private static StopSignal? listening;

    private readonly ManualResetEventSlim signal = new(false);

    // Kept for the life of the process: the registration ends when it is collected.
    private readonly PosixSignalRegistration terminate;

    private StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
    }

    /// <summary>The run's listener, made on first use.</summary>
    public static StopSignal Listening => LazyInitializer.EnsureInitialized(ref listening, () => new StopSignal());

    public bool Requested => signal.IsSet;

    /// <summary>Waits until the time is up or a stop is requested.</summary>
    public void Wait(TimeSpan time) => signal.Wait(time);

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        signal.Set();
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        signal.Set();
    }
}
