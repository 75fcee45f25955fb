using System.Numerics;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Uniform values for one shader, kept by name until a pass applies them. Locations are looked up once per
/// name; names the shader does not use are ignored, as GL ignores them.
/// </summary>
public sealed class ShaderUniforms
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>Binds the uniforms to <paramref name="shader"/>.</summary>
    public ShaderUniforms(Shader shader) => Shader = shader;

    /// <summary>The shader the values are for.</summary>
    public Shader Shader { get; }

    /// <summary>Sets a float uniform.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Sets an int uniform.</summary>
    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>Sets a vec4 uniform.</summary>
    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>Sets a sampler uniform.</summary>
    public void SetTexture(string name, Texture2D texture) => textures[name] = texture;

    /// <summary>The float last set under that name, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0) => floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>The int last set under that name, or <paramref name="fallback"/>.</summary>
    public int GetInt(string name, int fallback = 0) => ints.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>The vector last set under that name, or <paramref name="fallback"/>.</summary>
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Uploads every value; call inside <c>BeginShaderMode</c> of <see cref="Shader"/>.</summary>
    public void Apply()
    {
        foreach (var (name, value) in floats)
        {
            Set(name, value, ShaderUniformDataType.Float);
        }

        foreach (var (name, value) in ints)
        {
            Set(name, value, ShaderUniformDataType.Int);
        }

        foreach (var (name, value) in vectors)
        {
            Set(name, value, ShaderUniformDataType.Vec4);
        }

        foreach (var (name, texture) in textures)
        {
            var location = Location(name);
            if (location >= 0)
            {
                Raylib_cs.Raylib.SetShaderValueTexture(Shader, location, texture);
            }
        }
    }

    private void Set<T>(string name, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        var location = Location(name);
        if (location >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, location, value, type);
        }
    }

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out var location))
        {
            location = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            locations.Add(name, location);
        }

        return location;
    }
}
