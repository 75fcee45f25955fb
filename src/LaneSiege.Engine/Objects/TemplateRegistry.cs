using System.Diagnostics.CodeAnalysis;

namespace LaneSiege.Engine.Objects;

/// <summary>Templates of one host by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<Template> All => _templates.Values;

    /// <summary>Adds or replaces the template with that name.</summary>
    public Template Register(Template template)
    {
        _templates[template.Name] = template;
        return template;
    }

    public Template Register(string name, Func<SceneObject> build) => Register(new Template(name, build));

    /// <summary>The template with that name; throws <see cref="KeyNotFoundException"/> when there is none.</summary>
    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool TryGet(string name, [NotNullWhen(true)] out Template? template) => _templates.TryGetValue(name, out template);

    public bool Contains(string name) => _templates.ContainsKey(name);
}
