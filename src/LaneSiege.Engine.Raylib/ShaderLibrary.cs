using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// GLSL shaders loaded by name from <c>resources/shaders</c>: the name "Hidden/EdgeDetect-PostProcess" reads
/// <c>shaders/Hidden/EdgeDetect-PostProcess.fs</c> and, when present, the matching <c>.vs</c>
/// (raylib's default vertex shader otherwise). Each shader is loaded once and unloaded on dispose.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    /// <summary>The shader with that name; throws when its fragment file is missing or does not compile.</summary>
    public Shader Get(string name)
    {
        if (shaders.TryGetValue(name, out var shader))
        {
            return shader;
        }

        var fragment = ResourceFolder.PathOf($"shaders/{name}.fs");
        if (!File.Exists(fragment))
        {
            throw new FileNotFoundException($"shader '{name}' not found", fragment);
        }

        var vertex = ResourceFolder.PathOf($"shaders/{name}.vs");
        shader = Raylib_cs.Raylib.LoadShader(File.Exists(vertex) ? vertex : null!, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"shader '{name}' did not compile (see the log above)");
        }

        shaders.Add(name, shader);
        return shader;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var shader in shaders.Values)
        {
            Raylib_cs.Raylib.UnloadShader(shader);
        }

        shaders.Clear();
    }
}
