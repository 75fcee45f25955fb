using System.Numerics;
using LaneSiege.Engine.Visuals;
using Raylib_cs;
using EngineMaterial = LaneSiege.Engine.Visuals.Material;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// One unit mesh per <see cref="ShapeKind"/> (a 1×1×1 box, a sphere of diameter 1, a cylinder and a cone of
/// diameter 1 and height 1 centred on their middle, a 1×1 plane facing +Y; a capsule is a cylinder with two
/// spheres) and the materials that draw them: the lit shader (which dissolves by "_Noise", flashes by "_Flash" and glows by "_Glow"), or the shader a
/// material names, which receives the material's floats and colours as uniforms of the same names.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private const string LitShader = "Lit";
    private static readonly Vector4 LightDirection = Vector4.Normalize(new Vector4(0.35f, 1f, -0.55f, 0));
    private static readonly Vector4 Ambient = new(0.45f, 0.45f, 0.5f, 1);
    private readonly ShaderLibrary shaders;
    private readonly Mesh cube;
    private readonly Mesh sphere;
    private readonly Mesh cylinder;
    private readonly Mesh cone;
    private readonly Mesh plane;
    private readonly Dictionary<string, (Raylib_cs.Material Material, ShaderUniforms Uniforms)> materials = new(StringComparer.Ordinal);
    private readonly (Raylib_cs.Material Material, ShaderUniforms Uniforms) lit;

    /// <summary>Builds the meshes and loads the lit shader; needs an open window.</summary>
    public ShapeMeshes(ShaderLibrary shaders)
    {
        this.shaders = shaders;
        cube = Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
        // Few segments: with the lit shader's flat facets these are the game's low-poly shapes.
        sphere = Raylib_cs.Raylib.GenMeshSphere(0.5f, 7, 10);
        cylinder = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1, 10);
        cone = Raylib_cs.Raylib.GenMeshCone(0.5f, 1, 8);
        plane = Raylib_cs.Raylib.GenMeshPlane(1, 1, 1, 1);
        lit = Load(LitShader) ?? throw new InvalidOperationException("the lit shader is missing");
    }

    /// <summary>
    /// Draws a shape whose unit mesh is placed by <paramref name="world"/> (System.Numerics convention:
    /// scale, then offset, then the object's transform) with <paramref name="material"/>.
    /// </summary>
    public unsafe void Draw(ShapeKind kind, Matrix4x4 world, EngineMaterial material)
    {
        var drawMaterial = Prepare(material);
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        switch (kind)
        {
            case ShapeKind.Cube:
                DrawMesh(cube, drawMaterial, world);
                break;
            case ShapeKind.Sphere:
                DrawMesh(sphere, drawMaterial, world);
                break;
            case ShapeKind.Cylinder:
                DrawMesh(cylinder, drawMaterial, Matrix4x4.CreateTranslation(0, -0.5f, 0) * world);
                break;
            case ShapeKind.Cone:
                DrawMesh(cone, drawMaterial, Matrix4x4.CreateTranslation(0, -0.5f, 0) * world);
                break;
            case ShapeKind.Plane:
                DrawMesh(plane, drawMaterial, world);
                break;
            case ShapeKind.Capsule:
                // Caps of the width's diameter at both ends of a body that fills the rest of the height.
                DrawMesh(cylinder, drawMaterial, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * world);
                DrawMesh(sphere, drawMaterial, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, 0.25f, 0) * world);
                DrawMesh(sphere, drawMaterial, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * world);
                break;
        }
    }

    /// <inheritdoc />
    public unsafe void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(cube);
        Raylib_cs.Raylib.UnloadMesh(sphere);
        Raylib_cs.Raylib.UnloadMesh(cylinder);
        Raylib_cs.Raylib.UnloadMesh(cone);
        Raylib_cs.Raylib.UnloadMesh(plane);

        // The shaders belong to the library; only the materials' own maps go.
        foreach (var (drawMaterial, _) in materials.Values)
        {
            if (drawMaterial.Maps != null)
            {
                Raylib_cs.Raylib.MemFree(drawMaterial.Maps);
            }
        }

        materials.Clear();
    }

    // raylib multiplies column vectors, System.Numerics rows.
    private static void DrawMesh(Mesh mesh, Raylib_cs.Material material, Matrix4x4 world) =>
        Raylib_cs.Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));

    private Raylib_cs.Material Prepare(EngineMaterial material)
    {
        if (string.IsNullOrEmpty(material.Shader) || Load(material.Shader) is not { } custom)
        {
            lit.Uniforms.SetFloat("_Noise", material.GetFloat("_Noise"));
            lit.Uniforms.SetFloat("_Flash", material.GetFloat("_Flash"));
            lit.Uniforms.SetFloat("_Glow", material.GetFloat("_Glow"));
            lit.Uniforms.Apply();
            return lit.Material;
        }

        foreach (var (name, value) in material.Floats)
        {
            custom.Uniforms.SetFloat(name, value);
        }

        foreach (var (name, value) in material.Colors)
        {
            custom.Uniforms.SetVector(name, value.ToVector4());
        }

        custom.Uniforms.Apply();
        return custom.Material;
    }

    // A shader that is missing or does not compile is reported once, and its shapes are drawn lit.
    private unsafe (Raylib_cs.Material Material, ShaderUniforms Uniforms)? Load(string shaderName)
    {
        if (materials.TryGetValue(shaderName, out var loaded))
        {
            return loaded.Material.Maps == null ? null : loaded;
        }

        Shader shader;
        try
        {
            shader = shaders.Get(shaderName);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"material shader skipped: {e.Message}");
            materials[shaderName] = default;
            return null;
        }

        var drawMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        drawMaterial.Shader = shader;
        var uniforms = new ShaderUniforms(shader);
        uniforms.SetVector("_LightDirection", LightDirection);
        uniforms.SetVector("_Ambient", Ambient);
        materials[shaderName] = (drawMaterial, uniforms);
        return (drawMaterial, uniforms);
    }
}
