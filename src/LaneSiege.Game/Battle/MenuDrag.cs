using System.Numerics;

namespace LaneSiege.Game.Battle;

/// <summary>When a moving touch counts as a drag of the view that closes the build and upgrade menus.</summary>
public static class MenuDrag
{
    public const float MaxVertical = 100f;
    public const float MaxHorizontal = 150f;

    /// <summary>True when the touch moved more than 100 pixels up or down or more than 150 left or right.</summary>
    public static bool IsDrag(Vector2 start, Vector2 current)
    {
        var d = current - start;
        return MathF.Abs(d.Y) > MaxVertical || MathF.Abs(d.X) > MaxHorizontal;
    }
}
