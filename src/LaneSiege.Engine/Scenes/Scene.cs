using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. Built by the builder registered with the <see cref="SceneManager"/>.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameHost Host { get; }

    /// <summary>Index in the build list; -1 for the start scene and the survivor scene.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>True once built; objects added to a loaded scene wake at once.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a root object (and its subtree). In a loaded scene its behaviours wake before this returns.</summary>
    public SceneObject Add(SceneObject obj)
    {
        ObjectDisposedException.ThrowIf(obj.IsDestroyed, obj);
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        if (obj.Scene == this && _roots.Contains(obj)) return obj;
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(this);
        _roots.Add(obj);
        if (IsLoaded) Host.Lifecycle.Register(obj);
        return obj;
    }

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots)
            if (r.Name == name) return r;
        return null;
    }

    public override string ToString() => $"{BuildIndex}:{Name}";

    internal void RemoveRoot(SceneObject obj) => _roots.RemoveReference(obj);

    internal void AddRootOnly(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void MoveRootTo(SceneObject obj, Scene other)
    {
        _roots.Remove(obj);
        obj.SetSceneRecursive(other);
        other._roots.Add(obj);
    }
}
