namespace LaneSiege.Engine.Visuals;

/// <summary>Colour and named properties of a drawn surface ("_Noise", "_Color", ...). Shared by reference:
/// changing a material changes every shape that uses it.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color4> _colors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Color4 color) => Color = color;

    /// <summary>Name of the shader the window draws it with; empty for the default lit shader.</summary>
    public string Shader { get; set; } = "";

    /// <summary>The main colour (also "_Color").</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Optional texture resource name.</summary>
    public string? Texture { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color4> Colors => _colors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || name == "_Color";

    public void SetColor(string name, Color4 value)
    {
        if (name == "_Color") Color = value;
        else _colors[name] = value;
    }

    public Color4 GetColor(string name) => name == "_Color" ? Color : _colors.TryGetValue(name, out var c) ? c : Color4.Clear;

    /// <summary>A copy with the same properties (for per-object tweaks).</summary>
    public Material Clone()
    {
        var m = new Material(Color) { Shader = Shader, Texture = Texture };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
