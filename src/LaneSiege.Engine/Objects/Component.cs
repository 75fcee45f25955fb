using LaneSiege.Engine.Hosting;

namespace LaneSiege.Engine.Objects;

/// <summary>A piece of data or behaviour attached to one <see cref="SceneObject"/>.
/// Created by <see cref="SceneObject.AddComponent{T}()"/>; lives until its object is destroyed.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => Object.Transform;

    /// <summary>The host of the object's scene; falls back to the current host for loose objects.</summary>
    public GameHost Host => Object.Host;

    /// <summary>The object's name.</summary>
    public string Name => Object.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>True once the component's object has been destroyed.</summary>
    public bool IsDestroyed => _removed || _object is null || _object.IsDestroyed;

    private bool _removed;

    internal bool RemovePending;

    internal void MarkRemoved() => _removed = true;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public bool CompareTag(string tag) => Object.Tag == tag;

    internal void Attach(SceneObject obj) => _object = obj;

    /// <summary>Called when the object enters a running scene (all components) or is destroyed.</summary>
    internal virtual void OnRegister(GameHost host) { }

    internal virtual void OnUnregister(GameHost host) { }

    /// <summary>The object's transform moved (this object or one of its parents).</summary>
    internal virtual void OnTransformChanged() { }
}
