/*
 * Checks how the build menu reacts to a second tap, sending real touches through the camera
 * instead of calling the node. TapOn projects the node to the screen, injects a touch there and
 * steps the host so that it is handled. The delays of 0.3 and 0.8 seconds lie on either side of
 * the guard time.
 */
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Match;

public sealed class NodeTapTests
{
    private static void TapOn(MatchScene match, Ground node)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(node.Transform.Position);
        match.Host.Input.InjectTouch(0, new Vector2(screen.X, screen.Y), TouchPhase.Began);
        match.Host.Step();
    }

    [Theory]
    [InlineData("the same node within the guard keeps the menu", 0.3, false, true)]
    [InlineData("the same node after the guard closes the menu", 0.8, false, false)]
    [InlineData("another node leaves the first one's menu open", 0.8, true, true)]
    public void A_second_tap_through_the_pointer_ray(string because, double after, bool otherNode, bool stillOpen)
    {
        MatchScene match = MatchScene.Load();
        TurretManager menu = TurretManager.instance!;
        List<Ground> nodes = match.Scene.Roots.Select(r => r.GetComponent<Ground>()).OfType<Ground>().ToList();

        TapOn(match, nodes[0]);
        Assert.Same(nodes[0], menu.selectedGround);
        match.Seconds(after);
        TapOn(match, otherNode ? nodes[1] : nodes[0]);

        Assert.True(stillOpen == menu.BuildIsActive, because);
        // Tapping another node does not move the selection: the menu stays with the first node,
        // and the selection is cleared when the menu closes.
        Assert.Same(stillOpen ? nodes[0] : null, menu.selectedGround);
    }
}
