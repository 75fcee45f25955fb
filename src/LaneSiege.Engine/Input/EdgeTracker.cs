namespace LaneSiege.Engine.Input;

/// <summary>Turns held/pressed/released samples into frame-exact down and up edges. A press and release
/// that both fall between two samples still gives one frame down and one frame up, in that order.</summary>
internal sealed class EdgeTracker
{
    private readonly bool[] _held;
    private readonly bool[] _releasePending;
    private readonly bool[] _down;
    private readonly bool[] _up;

    public EdgeTracker(int count)
    {
        _held = new bool[count];
        _releasePending = new bool[count];
        _down = new bool[count];
        _up = new bool[count];
    }

    public bool Held(int i) => _held[i];

    public bool Down(int i) => _down[i];

    public bool Up(int i) => _up[i];

    public void Sample(int i, bool heldNow, bool pressedSince)
    {
        _down[i] = false;
        _up[i] = false;
        if (_held[i])
        {
            if (_releasePending[i] || !heldNow)
            {
                _up[i] = true;
                _held[i] = false;
                _releasePending[i] = false;
            }
        }
        else if (heldNow || pressedSince)
        {
            _down[i] = true;
            _held[i] = true;
            _releasePending[i] = !heldNow;
        }
    }
}
