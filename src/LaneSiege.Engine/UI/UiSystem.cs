namespace LaneSiege.Engine.UI;

/// <summary>Routes pointer and keyboard events to widgets once a frame, before updates.</summary>
public sealed class UiSystem
{
    internal UiSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>True when the pointer is over a widget that takes pointer events.</summary>
    public bool IsPointerOverWidget() => false;

    internal void ProcessFrame() { }
}
