namespace LaneSiege.Engine.Input;

/// <summary>Pointer, touch and keyboard state of the current frame.</summary>
public sealed class InputState
{
    public int TouchCount => 0;

    internal void BeginFrame() { }
}
