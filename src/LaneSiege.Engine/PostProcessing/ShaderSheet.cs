/*
 * Holds the named floats, ints and vectors for one shader in separate tables, so setting a name
 * again replaces its value in that table and leaves an equal name in another untouched.
 */
using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>Values handed to one shader for a full-screen pass. The window maps names to GLSL uniforms.</summary>
public sealed class ShaderSheet(string shaderName)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>Name of the shader resource (e.g. "Hidden/EdgeDetect-PostProcess").</summary>
    public string ShaderName { get; } = shaderName;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetInt(string name, int value) => _ints[name] = value;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>
    /// Shares the vector table, so a colour and a vector of the same name overwrite each other.
    /// </summary>
    public void SetColor(string name, Color4 value) => _vectors[name] = value.ToVector4();

    /// <summary>
    /// An unset name reads as 0, the same as one set to 0.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public int GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>
    /// Without this, values last from pass to pass, since the cache returns the same sheet for a
    /// name.
    /// </summary>
    public void Clear()
    {
        _floats.Clear();
        _ints.Clear();
        _vectors.Clear();
    }
}
