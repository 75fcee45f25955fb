using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Widens the battle camera's view just enough that, from where it starts, the whole board (lanes, build
/// nodes, gates, the wall and the keep) is on the screen at any window shape, clear of the top bar and the
/// bottom line. It never narrows the view below the designed angle, and it only changes when the window's
/// shape does; panning is left to the camera controller.
/// </summary>
public sealed class BoardFit : Behaviour
{
    /// <summary>Screen fractions kept free: each side, the top (the clock bar), the bottom (hints).</summary>
    public const float SideMargin = 0.02f;
    public const float TopMargin = 0.12f;
    public const float BottomMargin = 0.07f;

    /// <summary>The bottom kept free for an attacker, whose spawn bar stands there.</summary>
    public const float AttackerBottomMargin = 0.25f;

    /// <summary>The designed vertical angle; the view is never narrower.</summary>
    public float BaseFieldOfView = 60f;

    /// <summary>What must stay in view.</summary>
    public Vector3[] Points = [];

    private Camera? _camera;
    private Vector3 _position;
    private Quaternion _rotation;
    private float _aspect = -1f;

    protected override void Start()
    {
        _camera = Object.GetComponent<Camera>();
        _position = Transform.Position;
        _rotation = Transform.Rotation;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_camera is null || Host.Screen.Height <= 0)
            return;
        var aspect = (float)Host.Screen.Width / Host.Screen.Height;
        if (MathF.Abs(aspect - _aspect) < 1e-4f)
            return;
        _aspect = aspect;
        var bottom = MatchState.Of(Host).IsAttack ? AttackerBottomMargin : BottomMargin;
        _camera.FieldOfView = FieldOfView(Points, _position, _rotation, aspect, BaseFieldOfView, bottom);
    }

    /// <summary>The vertical angle in degrees that shows every point from the pose at this aspect, within the margins.</summary>
    public static float FieldOfView(IReadOnlyList<Vector3> points, Vector3 position, Quaternion rotation, float aspect, float baseFieldOfView, float bottomMargin = BottomMargin)
    {
        var inverse = Quaternion.Inverse(rotation);
        var tan = MathF.Tan(baseFieldOfView * 0.5f * QuaternionMath.Deg2Rad);
        foreach (var point in points)
        {
            var local = Vector3.Transform(point - position, inverse);
            if (local.Z <= 0.5f)
                continue;
            var up = local.Y / local.Z;
            var needY = up >= 0f ? up / (1f - (2f * TopMargin)) : -up / (1f - (2f * bottomMargin));
            var needX = MathF.Abs(local.X / local.Z) / (aspect * (1f - (2f * SideMargin)));
            tan = MathF.Max(tan, MathF.Max(needX, needY));
        }

        return 2f * MathF.Atan(tan) * QuaternionMath.Rad2Deg;
    }

    /// <summary>The points of a map that must stay in view: roads, nodes with a tower's height, gates, wall and keep.</summary>
    public static Vector3[] PointsOf(MapInfo map)
    {
        var up = new Vector3(0f, 9f, 0f);
        var points = new List<Vector3>();
        foreach (var p in map.Lane0.Concat(map.Lane1).Concat(map.BuildNodes).Append(map.WallPosition))
        {
            points.Add(p);
            points.Add(p + up);
        }

        foreach (var gate in new[] { map.LongSpawn, map.ShortSpawn })
        {
            foreach (var side in new[] { -5f, 5f })
            {
                points.Add(gate + new Vector3(-2f, 0f, side));
                points.Add(gate + new Vector3(-2f, 11f, side));
            }
        }

        if (map.Lane0.Length > 1)
        {
            var end = map.Lane0[^1];
            var along = Vector3.Normalize(end - map.Lane0[^2]);
            var keep = end + (along * 5f);
            foreach (var corner in new[] { new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -5f) })
            {
                points.Add(keep + corner);
                points.Add(keep + corner + new Vector3(0f, 16f, 0f));
            }
        }

        return [.. points];
    }
}
