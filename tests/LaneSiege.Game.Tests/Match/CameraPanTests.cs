using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Match;

public sealed class CameraPanTests
{
    private static (GameHost Host, CameraController Camera) Build(Vector3 start)
    {
        GameHost host = MatchHost.Create();
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = start;
        obj.AddComponent<Camera>();
        CameraController controller = obj.AddComponent<CameraController>();
        host.Add(obj);
        host.Step();
        return (host, controller);
    }

    private static void Drag(GameHost host, Vector2 from, Vector2 to, int fingers = 1)
    {
        for (int f = 0; f < fingers; f++)
        {
            host.Input.InjectTouch(f, from, TouchPhase.Began);
        }

        host.Step();
        for (int f = 0; f < fingers; f++)
        {
            host.Input.InjectTouch(f, to, TouchPhase.Moved);
        }

        host.Step();
    }

    [Theory]
    [InlineData(-320f, 0f, 130f, -80f)] // a quarter screen to the left: 30 units right, against the finger
    [InlineData(640f, 0f, 43.5f, -80f)] // half a screen right would pass the left edge
    [InlineData(-1280f, 0f, 184f, -80f)] // a full screen width: 120 units, held at the right edge
    [InlineData(0f, -90f, 100f, -65f)] // an eighth of the height down: 15 units toward the top
    [InlineData(0f, -360f, 100f, -50f)] // held at the top edge
    [InlineData(0f, 360f, 100f, -105f)] // held at the bottom edge
    public void One_finger_drag_moves_against_the_finger_within_the_bounds(float dx, float dy, float x, float z)
    {
        var (host, camera) = Build(new Vector3(100f, 80f, -80f));
        var from = new Vector2(640f, 360f);

        Drag(host, from, from + new Vector2(dx, dy));

        Assert.Equal(x, camera.Transform.Position.X, 3);
        Assert.Equal(80f, camera.Transform.Position.Y, 3);
        Assert.Equal(z, camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void Coop_bottom_bound_reaches_further()
    {
        var (host, camera) = Build(new Vector3(100f, 80f, -80f));
        camera.BotMax = -123f;

        Drag(host, new Vector2(640f, 0f), new Vector2(640f, 720f));

        Assert.Equal(-123f, camera.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Two_fingers_or_a_held_lane_slider_move_nothing(int fingers, bool sliding)
    {
        var (host, camera) = Build(new Vector3(100f, 80f, -80f));
        if (sliding)
        {
            camera.DisableCamera();
        }

        Drag(host, new Vector2(640f, 360f), new Vector2(320f, 100f), fingers);

        Assert.Equal(new Vector3(100f, 80f, -80f), camera.Transform.Position);
    }

    [Theory]
    [InlineData(-320f, 0f)] // finger left: view right
    [InlineData(320f, 0f)] // finger right: view left
    [InlineData(0f, -90f)] // finger down: view toward the far side
    [InlineData(0f, 90f)] // finger up: view toward the near side
    public void The_match_camera_can_pan_every_way_from_where_it_starts(float dx, float dy)
    {
        MatchScene match = MatchScene.Load();
        CameraController camera = CameraController.instance!;
        Vector3 start = camera.Transform.Position;
        var from = new Vector2(640f, 360f);

        Drag(match.Host, from, from + new Vector2(dx, dy));

        Vector3 moved = camera.Transform.Position - start;
        Assert.Equal(-dx / 1280f * CameraController.PanSpeed, moved.X, 2);
        Assert.Equal(-dy / 720f * CameraController.PanSpeed, moved.Z, 2);
    }
}
