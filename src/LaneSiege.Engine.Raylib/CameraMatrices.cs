using System.Numerics;
using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// View and projection of a perspective camera for GL. The engine's world is Y up with +Z forward and
/// +X right; GL looks down -Z, so the view maps forward to -Z (a mirror, which also flips triangle
/// winding, hence 3D drawing runs without back-face culling).
/// </summary>
public readonly record struct CameraMatrices(Matrix4x4 View, float FieldOfView, float Aspect, float Near, float Far, float OrthographicSize = 0)
{
    /// <summary>Matrices of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>;
    /// an <paramref name="orthographicSize"/> above 0 (half the view height) makes it orthographic.</summary>
    public static CameraMatrices From(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far, float orthographicSize = 0)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var toCamera);
        var view = toCamera * Matrix4x4.CreateScale(1, 1, -1);
        return new CameraMatrices(view, fieldOfViewDegrees, aspect, near, far, orthographicSize);
    }

    /// <summary>Matrices of an engine camera drawing into a target of the given aspect.</summary>
    public static CameraMatrices Of(Camera camera, float aspect) => From(
        camera.Transform.Position,
        camera.Transform.Rotation,
        camera.FieldOfView,
        aspect,
        camera.Near,
        camera.Far,
        camera.Orthographic ? MathF.Max(camera.OrthographicSize, 1e-3f) : 0);

    /// <summary>tan(fov/2) times the aspect, and tan(fov/2): view-space extents at distance 1.</summary>
    public Vector2 ProjectionScale
    {
        get
        {
            var t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            return new Vector2(t * Aspect, t);
        }
    }

    /// <summary>
    /// Starts 3D drawing into the current target with these matrices (what raylib's own 3D mode does, with
    /// this camera's matrices instead of a look-at). End with <c>Raylib.EndMode3D()</c>.
    /// </summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        if (OrthographicSize > 0)
        {
            Rlgl.Ortho(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, Near, Far);
        }
        else
        {
            var scale = ProjectionScale;
            Rlgl.Frustum(-scale.X * Near, scale.X * Near, -scale.Y * Near, scale.Y * Near, Near, Far);
        }

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // raylib multiplies column vectors; System.Numerics rows.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends 3D drawing started by <see cref="Begin"/>.</summary>
    public static void End()
    {
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }
}
