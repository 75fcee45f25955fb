using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>A perspective (or orthographic) view from its object along +Z. Screen points are pixels of the host's
/// <see cref="Screen"/> with the origin at the bottom-left corner, y up; viewport points are the same in 0..1.</summary>
public sealed class Camera : Component
{
    /// <summary>Tag that makes a camera the <see cref="Main"/> one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Drawing order among cameras; higher draws later.</summary>
    public int Depth { get; set; }

    /// <summary>The first active camera tagged "MainCamera" of the current host.</summary>
    public static Camera? Main => GameHost.Current is { } host ? MainOf(host) : null;

    public static Camera? MainOf(GameHost host) => host.Tags.FindWithTag(MainCameraTag)?.GetComponent<Camera>();

    private float Aspect => (float)Host.Screen.Width / Host.Screen.Height;

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Host.Screen.Width, screen.Y / Host.Screen.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Host.Screen.Width, viewport.Y * Host.Screen.Height, viewport.Z);

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / Host.Screen.Width, screen.Y / Host.Screen.Height));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, Near);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * QuaternionMath.Deg2Rad);
        var dir = Vector3.Transform(new Vector3(nx * tan * Aspect, ny * tan, 1f), rot);
        var d = Vector3.Normalize(dir);
        return new Ray(Transform.Position + dir * Near, d);
    }

    /// <summary>Screen point of a world point: x, y in pixels (origin bottom-left), z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Host.Screen.Width, v.Y * Host.Screen.Height, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * QuaternionMath.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    /// <summary>World point at a screen point and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return Transform.Position + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }
}
