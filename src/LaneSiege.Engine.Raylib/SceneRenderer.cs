/*
 * Draws one camera's view from an already gathered draw list. For each target, DrawOpaque has to
 * run before DrawTransparent: the first clears the target and fills the depth that the second
 * tests against. Both split the shapes with the same IsTransparent test, so a shape lands in
 * exactly one of the two steps. Each step sets up the camera matrices itself and ends them before
 * returning. World-space canvases go to the UI renderer, which is passed in and not disposed here.
 */
using System.Numerics;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Draws what a camera sees of a <see cref="SceneDrawList"/>, in two steps so that effects can run between
/// them: opaque shapes (depth written), then the transparent part (see-through shapes far to near, line
/// strips as camera-facing ribbons, particles as soft camera-facing quads, world-space canvases). Only
/// reads the engine's components.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Swapping a and b gives descending order: squared distances 4 and 25 sort as 25, 4.
    /// </summary>
    private static readonly Comparison<(float Distance, MeshShape Shape)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly ShapeMeshes meshes;
    private readonly UiRenderer ui;
    private readonly Texture2D particleTexture;
    /// <summary>
    /// Scratch list for DrawTransparent, filled and emptied within one call and reused so that a
    /// frame need not allocate a new one.
    /// </summary>
    private readonly List<(float Distance, MeshShape Shape)> transparent = [];

    /// <summary>Creates the meshes and the particle texture; needs an open window.</summary>
    public SceneRenderer(ShaderLibrary shaders, UiRenderer ui)
    {
        meshes = new ShapeMeshes(shaders);
        this.ui = ui;
        // The gradient fades only in alpha and stays white to the rim, so a particle's hue comes
        // from its vertex colour alone.
        var image = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        particleTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Clears the current target to the camera's background and draws the opaque shapes.</summary>
    public void DrawOpaque(SceneDrawList list, Camera camera, CameraMatrices matrices)
    {
        // ClearBackground resets depth as well as colour, so calling this after other drawing on
        // the same target erases it.
        Raylib_cs.Raylib.ClearBackground(camera.BackgroundColor.ToRaylib());
        matrices.Begin();
        foreach (var shape in list.Shapes)
        {
            if (!IsTransparent(shape))
            {
                DrawShape(shape);
            }
        }

        CameraMatrices.End();
    }

    /// <summary>Draws the see-through part of the scene over the current target, testing but not writing depth.</summary>
    public void DrawTransparent(SceneDrawList list, Camera camera, CameraMatrices matrices)
    {
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        matrices.Begin();
        Rlgl.DisableDepthMask();

        transparent.Clear();
        foreach (var shape in list.Shapes)
        {
            if (IsTransparent(shape))
            {
                // Squared distance orders the same as distance and saves the square root. It is
                // measured to the object's position, without the shape's offset.
                transparent.Add((Vector3.DistanceSquared(shape.Transform.Position, eye), shape));
            }
        }

        transparent.Sort(FarFirst);
        foreach (var (_, shape) in transparent)
        {
            DrawShape(shape);
        }

        // Drops the shape references so the list does not keep them alive between frames.
        transparent.Clear();
        foreach (var line in list.Lines)
        {
            DrawLine(line, eye);
        }

        foreach (var emitter in list.Emitters)
        {
            DrawParticles(emitter, right, up);
        }

        foreach (var canvas in list.WorldCanvases)
        {
            DrawWorldCanvas(canvas, right, up);
        }

        // Lines and particles wait in rlgl's batch and take the depth mask in force when it is
        // flushed. Flushing after EnableDepthMask would make them write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        CameraMatrices.End();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        meshes.Dispose();
        Raylib_cs.Raylib.UnloadTexture(particleTexture);
    }

    /// <summary>
    /// Alpha 0.998 counts as see-through, 1 as opaque unless the shape's own flag is set.
    /// </summary>
    private static bool IsTransparent(MeshShape shape) => shape.Transparent || shape.Material.Color.A < 0.999f;

    private void DrawShape(MeshShape shape)
    {
        // Row-vector order: size first, then offset, then the object's transform, so size does not
        // scale the offset. With size 2 and offset 1, local x 0.5 becomes 0.5 * 2 + 1 = 2 before
        // LocalToWorld.
        var world = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.LocalToWorld;
        meshes.Draw(shape.Kind, world, shape.Material);
    }

    private static void DrawLine(LineStrip line, Vector3 eye)
    {
        var count = line.PositionCount;
        // Four points give three segments, or four when looped; the modulo below then joins the
        // last point to the first.
        var segments = line.Loop ? count : count - 1;
        var half = line.Width * 0.5f;
        var color = line.Color.ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % count);
            var along = b - a;
            // Perpendicular to both the segment and the direction to the eye, which turns the
            // ribbon's flat side to the camera.
            var side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
            // A zero-length segment, or one pointing straight at the eye, has no usable side
            // vector, and normalizing it could give NaN.
            if (side.LengthSquared() < 1e-12f)
            {
                continue;
            }

            side = Vector3.Normalize(side) * half;
            Vertex(a - side);
            Vertex(a + side);
            Vertex(b + side);
            Vertex(b - side);
        }

        Rlgl.End();
    }

    private void DrawParticles(ParticleEmitter emitter, Vector3 right, Vector3 up)
    {
        var particles = emitter.Particles;
        var tint = emitter.Material.Color;
        // Local particles follow CustomSpace when it is set, otherwise the emitter's own
        // transform.
        var toWorld = emitter.WorldSpace ? Matrix4x4.Identity : (emitter.CustomSpace ?? emitter.Transform).LocalToWorld;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(particleTexture.Id);
        foreach (ref readonly var p in particles)
        {
            var centre = emitter.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            var (r, g, b, a) = (p.Color * tint).ToBytes();
            var h = p.Size * 0.5f;
            var dx = right * h;
            var dy = up * h;
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(0, 0);
            Vertex(centre - dx + dy);
            Rlgl.TexCoord2f(0, 1);
            Vertex(centre - dx - dy);
            Rlgl.TexCoord2f(1, 1);
            Vertex(centre + dx - dy);
            Rlgl.TexCoord2f(1, 0);
            Vertex(centre + dx + dy);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A world-space canvas is drawn with the 2D widget code under a matrix that takes canvas units
    // (top-left origin, y down) to the plane at the canvas's object.
    private void DrawWorldCanvas(Canvas canvas, Vector3 cameraRight, Vector3 cameraUp)
    {
        var transform = canvas.Transform;
        var right = canvas.FaceCamera ? cameraRight : transform.Right;
        var up = canvas.FaceCamera ? cameraUp : transform.Up;
        var s = canvas.WorldScale;
        var pivot = canvas.Pivot * canvas.Size;
        // Finds the canvas's top-left corner so that its pivot sits on the object. Size 200 x 100,
        // pivot (0.5, 0.5) and scale 0.01 put it 1 unit left and 0.5 up.
        var origin = transform.Position - (right * (s * pivot.X)) + (up * (s * pivot.Y));
        // The rows are where canvas x, y, z and the origin go: y is negated because it runs down,
        // and the zero row flattens z onto the plane.
        var toWorld = new Matrix4x4(
            right.X * s, right.Y * s, right.Z * s, 0,
            -up.X * s, -up.Y * s, -up.Z * s, 0,
            0, 0, 0, 0,
            origin.X, origin.Y, origin.Z, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transpose.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toWorld));
        ui.DrawCanvas(canvas);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
