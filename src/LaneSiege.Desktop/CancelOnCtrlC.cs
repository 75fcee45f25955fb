namespace LaneSiege.Desktop;

/// <summary>Turns Ctrl+C into a request to stop after the current frame, and waits that can be cut short by it.</summary>
internal sealed class CancelOnCtrlC : IDisposable
{
    private readonly ManualResetEventSlim signal = new(false);

    public CancelOnCtrlC() => Console.CancelKeyPress += OnCancel;

    public bool Requested => signal.IsSet;

    /// <summary>Waits until the time is up or Ctrl+C is pressed.</summary>
    public void Wait(TimeSpan time) => signal.Wait(time);

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        signal.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        signal.Set();
    }
}
