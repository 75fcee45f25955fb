using LaneSiege.Engine.Maths;

namespace LaneSiege.Game.Menu;

/// <summary>The rotating menu's rules: which panel a camera yaw shows, what a drag amounts to, and how far a
/// turn goes.</summary>
public static class MenuTurns
{
    /// <summary>Degrees between two panels.</summary>
    public const float Step = 90f;

    /// <summary>The panel (1 to 4) a yaw in degrees shows, 0 when it is none of the four. The yaw is taken in
    /// whole degrees with the fraction dropped (a hair under a whole degree counts as that degree).</summary>
    public static int PanelForYaw(float yaw)
    {
        var wrapped = Wrap360(yaw);
        var whole = (int)MathF.Floor(wrapped + 1e-3f) % 360;
        return whole switch
        {
            0 => 1,
            90 => 2,
            180 => 3,
            270 => 4,
            _ => 0,
        };
    }

    /// <summary>The yaw of a panel (1 to 4).</summary>
    public static float YawOf(int panel) => (panel - 1) * Step;

    /// <summary>The swipe a horizontal drag makes: <paramref name="dx"/> is start x minus end x (pixels); only a
    /// drag longer than <paramref name="threshold"/> counts; a finger moving right (dx &lt; 0) is Left.</summary>
    public static SwipeDirection SwipeFor(float dx, float threshold)
    {
        if (MathF.Abs(dx) <= threshold)
        {
            return SwipeDirection.None;
        }

        return dx < 0 ? SwipeDirection.Left : SwipeDirection.Right;
    }

    /// <summary>Degrees a swipe turns the camera.</summary>
    public static float TurnOf(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right => Step,
        SwipeDirection.Left => -Step,
        _ => 0f,
    };

    /// <summary>Degrees of turn that bring panel <paramref name="target"/> into view from panel <paramref name="current"/>.</summary>
    public static float TurnBetween(int current, int target) => (target - current) * Step;

    /// <summary>The signed angle from <paramref name="from"/> to <paramref name="to"/> in (−180, 180].</summary>
    public static float Delta(float from, float to) => VectorMath.DeltaAngle(from, to);

    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }
}
