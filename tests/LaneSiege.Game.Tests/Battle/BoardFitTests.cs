/*
 * Checks that BoardFit.FieldOfView returns an angle that brings every board point into view, by
 * projecting the points by hand and comparing them with the screen margins.
 */
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public sealed class BoardFitTests
{
    [Theory]
    [InlineData(16f / 9f, BoardFit.BottomMargin)]
    [InlineData(4f / 3f, BoardFit.BottomMargin)]
    [InlineData(3f / 2f, BoardFit.BottomMargin)]
    [InlineData(5f / 4f, BoardFit.BottomMargin)]
    [InlineData(21f / 9f, BoardFit.BottomMargin)]
    [InlineData(16f / 9f, BoardFit.AttackerBottomMargin)]
    [InlineData(4f / 3f, BoardFit.AttackerBottomMargin)]
    public void The_whole_board_is_in_view_from_the_start_at_any_window_shape(float aspect, float bottom)
    {
        var map = BattleContent.LoadBuiltIn().PvpMap;
        var position = map.CameraStart;
        var forward = Vector3.Normalize(map.ViewCentre(position) - position);
        var rotation = QuaternionMath.LookRotation(forward, VectorMath.Up);
        var points = BoardFit.PointsOf(map);

        var fov = BoardFit.FieldOfView(points, position, rotation, aspect, 60f, bottom);

        Assert.InRange(fov, 60f, 110f);
        // The tangent of half the angle is half the view's height at depth 1. Dividing by depth
        // times this value puts the visible range at -1 to 1, and the width is scaled by the
        // aspect.
        var tan = MathF.Tan(fov * 0.5f * QuaternionMath.Deg2Rad);
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
            var x = local.X / (local.Z * tan * aspect);
            var y = local.Y / (local.Z * tan);
            Assert.InRange(x, -1f, 1f);
            // The margins are fractions of the screen height, but y spans 2 units, so they are
            // doubled: a bottom margin of 0.1 would set the limit at -0.8. The 1e-4 absorbs
            // rounding.
            Assert.InRange(y, -1f + (2f * bottom) - 1e-4f, 1f - (2f * BoardFit.TopMargin) + 1e-4f);
        }
    }

    [Fact]
    public void A_wide_window_keeps_the_designed_angle_when_everything_already_fits()
    {
        // A point straight ahead lands in the centre at any angle, so nothing forces the result
        // above the 60 degrees passed in.
        var points = new[] { new Vector3(0f, 0f, 10f) };
        Assert.Equal(60f, BoardFit.FieldOfView(points, Vector3.Zero, Quaternion.Identity, 2f, 60f), 3);
    }
}
