using System.Numerics;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// One unit mesh per <see cref="ShapeKind"/> (a 1×1×1 box, a sphere of diameter 1, a cylinder and a cone of
/// diameter 1 and height 1 centred on their middle, a 1×1 plane facing +Y) and the lit material that
/// draws them; a capsule is a cylinder with two spheres.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private static readonly Vector4 LightDirection = Vector4.Normalize(new Vector4(0.35f, 1f, -0.55f, 0));
    private static readonly Vector4 Ambient = new(0.45f, 0.45f, 0.5f, 1);
    private readonly Mesh cube;
    private readonly Mesh sphere;
    private readonly Mesh cylinder;
    private readonly Mesh cone;
    private readonly Mesh plane;
    private readonly Raylib_cs.Material material;

    /// <summary>Builds the meshes and loads the lit shader; needs an open window.</summary>
    public ShapeMeshes(ShaderLibrary shaders)
    {
        cube = Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24);
        cylinder = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1, 24);
        cone = Raylib_cs.Raylib.GenMeshCone(0.5f, 1, 24);
        plane = Raylib_cs.Raylib.GenMeshPlane(1, 1, 1, 1);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        var shader = shaders.Get("Lit");
        material.Shader = shader;
        Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "_LightDirection"), LightDirection, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "_Ambient"), Ambient, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Draws a shape whose unit mesh is placed by <paramref name="world"/> (System.Numerics convention:
    /// scale, then offset, then the object's transform) in <paramref name="color"/>.
    /// </summary>
    public unsafe void Draw(ShapeKind kind, Matrix4x4 world, Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        switch (kind)
        {
            case ShapeKind.Cube:
                DrawMesh(cube, world);
                break;
            case ShapeKind.Sphere:
                DrawMesh(sphere, world);
                break;
            case ShapeKind.Cylinder:
                DrawMesh(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * world);
                break;
            case ShapeKind.Cone:
                DrawMesh(cone, Matrix4x4.CreateTranslation(0, -0.5f, 0) * world);
                break;
            case ShapeKind.Plane:
                DrawMesh(plane, world);
                break;
            case ShapeKind.Capsule:
                // Caps of the width's diameter at both ends of a body that fills the rest of the height.
                DrawMesh(cylinder, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * world);
                DrawMesh(sphere, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, 0.25f, 0) * world);
                DrawMesh(sphere, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * world);
                break;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(cube);
        Raylib_cs.Raylib.UnloadMesh(sphere);
        Raylib_cs.Raylib.UnloadMesh(cylinder);
        Raylib_cs.Raylib.UnloadMesh(cone);
        Raylib_cs.Raylib.UnloadMesh(plane);

        // The shader belongs to the library; only the material's own maps go.
        unsafe
        {
            Raylib_cs.Raylib.MemFree(material.Maps);
        }
    }

    // raylib multiplies column vectors, System.Numerics rows.
    private void DrawMesh(Mesh mesh, Matrix4x4 world) => Raylib_cs.Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
}
