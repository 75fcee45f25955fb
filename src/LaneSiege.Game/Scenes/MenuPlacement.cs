using System.Numerics;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Where a node's build or upgrade menu goes on the screen: beside the node rather than on it, on the side
/// (above, below, left or right) that hides the fewest lane points, and always inside the screen.
/// All positions are in canvas units with y down.
/// </summary>
public static class MenuPlacement
{
    /// <summary>Gap between the node's tower and the menu.</summary>
    public const float Gap = 14f;

    /// <summary>The top-left corner of the menu.</summary>
    /// <param name="node">The node's point on the screen.</param>
    /// <param name="size">The menu's size.</param>
    /// <param name="screen">The canvas size.</param>
    /// <param name="tower">Half width, height above and depth below the node that its tower covers.</param>
    /// <param name="avoid">Points the menu should not hide (the lanes).</param>
    /// <param name="preferred">The side chosen last time (0 above, 1 below, 2 left, 3 right), kept unless another is clearly better.</param>
    public static (Vector2 TopLeft, int Side) Choose(Vector2 node, Vector2 size, Vector2 screen, Vector3 tower, IReadOnlyList<Vector2> avoid, int preferred = 0)
    {
        Span<Vector2> corners =
        [
            new(node.X - (size.X * 0.5f), node.Y - tower.Y - Gap - size.Y),
            new(node.X - (size.X * 0.5f), node.Y + tower.Z + Gap),
            new(node.X - tower.X - Gap - size.X, node.Y - (size.Y * 0.5f)),
            new(node.X + tower.X + Gap, node.Y - (size.Y * 0.5f)),
        ];
        var towerMin = new Vector2(node.X - tower.X, node.Y - tower.Y);
        var towerMax = new Vector2(node.X + tower.X, node.Y + tower.Z);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var side = 0; side < corners.Length; side++)
        {
            var clamped = Vector2.Clamp(corners[side], Vector2.Zero, Vector2.Max(Vector2.Zero, screen - size));
            corners[side] = clamped;
            var score = 0f;
            foreach (var p in avoid)
            {
                if (p.X >= clamped.X && p.X <= clamped.X + size.X && p.Y >= clamped.Y && p.Y <= clamped.Y + size.Y)
                    score += 1f;
            }

            // Covering the node's own tower is worse than hiding a stretch of lane.
            if (Overlap(clamped, clamped + size, towerMin, towerMax))
                score += 1000f;
            if (side == preferred)
                score -= 2.5f;
            if (score < bestScore)
                (best, bestScore) = (side, score);
        }

        return (corners[best], best);
    }

    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y < bMax.Y && aMax.Y > bMin.Y;
}
