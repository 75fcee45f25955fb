using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Scenes;

namespace LaneSiege.Engine.Objects;

/// <summary>A named, tagged node of a scene with a <see cref="Transform"/> and components.
/// Create it with <c>new SceneObject(name)</c>, then add it to a scene (<see cref="Scene.Add"/>), parent it to
/// an object in a scene, or create it from a <see cref="Template"/> with <see cref="GameHost.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.</summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects nobody tagged; not kept in the tag index.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private GameHost? _host;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null until it is added to one.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The host that runs the object (its scene's host, else the current host).</summary>
    public GameHost Host => _host ?? GameHost.Current ?? throw new InvalidOperationException("Object is not in a scene and there is no current host.");

    /// <summary>Layer number for queries and cameras (0..31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value & 31;
            if (Colliders is not null) foreach (var c in Colliders) c.FlagsChanged();
        }
    }

    private int _layer;

    /// <summary>The tag; setting it updates the host's tag index.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            if (IsRegistered) _host!.Tags.Retag(this, old, value);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once destroyed; the object then takes no part in the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while a destroy is pending for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal bool IsRegistered { get; private set; }

    internal List<Collider>? Colliders { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Adds a component. On an object in a running scene a behaviour wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        if (component is Collider col) (Colliders ??= []).Add(col);
        if (IsRegistered)
        {
            component.OnRegister(_host!);
            if (component is Behaviour b && ActiveInHierarchy) _host!.Lifecycle.Activate(b);
        }
        return component;
    }

    /// <summary>Takes a component off (after its disable and destroy hooks ran).</summary>
    internal void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        if (component is Collider col) Colliders?.Remove(col);
        if (IsRegistered) component.OnUnregister(_host!);
        component.MarkRemoved();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) results.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.CollectInChildren(results, includeInactive);
    }

    internal void NotifyTransformChanged()
    {
        if (Colliders is null) return;
        foreach (var c in Colliders) c.OnTransformChanged();
    }

    internal void BeforeReparent()
    {
        if (Transform.Parent is null && Scene is not null) Scene.RemoveRoot(this);
    }

    internal void AfterReparent()
    {
        var parent = Transform.Parent;
        // Flags first, so an object joining an inactive parent does not wake.
        UpdateActiveInHierarchy();
        if (parent is null)
        {
            Scene?.AddRootOnly(this);
        }
        else if (parent.Object.Scene is { } parentScene && parentScene != Scene)
        {
            SetSceneRecursive(parentScene);
            if (!IsRegistered && parentScene.IsLoaded) parentScene.Host.Lifecycle.Register(this);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetSceneRecursive(scene);
    }

    /// <summary>Joins the host: tag index, colliders, then (if active) behaviours wake.</summary>
    internal void RegisterTree(GameHost host, List<SceneObject> registered)
    {
        if (IsDestroyed || IsRegistered) return;
        _host = host;
        IsRegistered = true;
        if (_tag != Untagged) host.Tags.Add(this);
        foreach (var c in _components) c.OnRegister(host);
        registered.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RegisterTree(host, registered);
    }

    internal void MarkDestroyed()
    {
        if (IsRegistered)
        {
            if (_tag != Untagged) _host!.Tags.Remove(this, _tag);
            foreach (var c in _components) c.OnUnregister(_host!);
        }
        IsRegistered = false;
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    private void UpdateActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.Object.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (Colliders is not null) foreach (var c in Colliders) c.FlagsChanged();
        if (IsRegistered)
        {
            // By index: an Awake may add components.
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Behaviour b)
                {
                    if (now) _host!.Lifecycle.Activate(b);
                    else _host!.Lifecycle.Deactivate(b);
                }
            }
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.UpdateActiveInHierarchy();
    }
}
