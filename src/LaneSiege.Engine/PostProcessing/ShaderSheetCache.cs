namespace LaneSiege.Engine.PostProcessing;

/// <summary>One <see cref="ShaderSheet"/> per shader name, reused every frame.</summary>
public sealed class ShaderSheetCache
{
    private readonly Dictionary<string, ShaderSheet> _sheets = new(StringComparer.Ordinal);

    public ShaderSheet Get(string shaderName)
    {
        if (!_sheets.TryGetValue(shaderName, out var s)) _sheets[shaderName] = s = new ShaderSheet(shaderName);
        return s;
    }
}
