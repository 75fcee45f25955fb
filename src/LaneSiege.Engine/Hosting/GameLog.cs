namespace LaneSiege.Engine.Hosting;

/// <summary>
/// The game's log: messages and errors written by game code. It keeps the latest lines for whoever wants to
/// look (tests, a console) and tells listeners of each one; it never throws and never blocks.
/// </summary>
public sealed class GameLog
{
    /// <summary>How many of the latest lines are kept.</summary>
    public const int Capacity = 256;

    private readonly Queue<(bool IsError, string Message)> _lines = new();

    /// <summary>Raised with each line: whether it is an error, and its text.</summary>
    public event Action<bool, string>? Written;

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyCollection<(bool IsError, string Message)> Lines => _lines;

    /// <summary>Writes a message.</summary>
    public void Info(string message) => Write(false, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(true, message);

    private void Write(bool isError, string message)
    {
        if (_lines.Count == Capacity)
            _lines.Dequeue();
        _lines.Enqueue((isError, message));
        Written?.Invoke(isError, message);
    }
}
