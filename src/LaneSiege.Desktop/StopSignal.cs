using System.Runtime.InteropServices;

namespace LaneSiege.Desktop;

/// <summary>Turns Ctrl+C and a termination signal into a request to stop after the current frame, in a window or
/// without one, and waits that can be cut short by it. The embedded server answers the termination signal by
/// stopping itself; without this the frame loop would go on without it.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly ManualResetEventSlim signal = new(false);
    private readonly PosixSignalRegistration terminate;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
    }

    public bool Requested => signal.IsSet;

    /// <summary>Waits until the time is up or a stop is requested.</summary>
    public void Wait(TimeSpan time) => signal.Wait(time);

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        terminate.Dispose();
        signal.Dispose();
    }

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
