using LaneSiege.Engine.Raylib;

namespace LaneSiege.Engine.Tests.Window;

/// <summary>A test that opens a real window: skipped, not failed, when the machine has no display
/// (run it under <c>xvfb-run</c> there).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.Available())
        {
            Skip = "no display: run under xvfb-run to include the window tests";
        }
    }
}
