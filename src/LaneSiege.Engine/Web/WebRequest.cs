

namespace LaneSiege.Engine.Web;

/// <summary>A web GET in flight. Poll <see cref="IsDone"/> or yield it from a step routine. A failure leaves
/// <see cref="Text"/> empty (it matches nothing a caller compares with) and sets <see cref="Failed"/>; nothing throws.</summary>
public sealed class WebRequest
{
    private volatile bool _isDone;
    private volatile string _text = "";
    private volatile string? _error;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _isDone;

    /// <summary>The response body; empty until done and on failure.</summary>
    public string Text => _isDone ? _text : "";

    public bool Failed => _isDone && _error is not null;

    /// <summary>Why it failed, for logs.</summary>
    public string? Error => _isDone ? _error : null;

    internal void Finish(string? text, string? error)
    {
        _text = error is null ? text ?? "" : "";
        _error = error;
        _isDone = true;
    }
}
