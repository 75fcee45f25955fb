namespace LaneSiege.Engine.Objects;

/// <summary>A named factory of scene objects. The name is also the resource name for networked creation.</summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a fresh object tree (not yet in any scene).</summary>
    public Func<SceneObject> Build { get; } = build;

    public override string ToString() => Name;
}
