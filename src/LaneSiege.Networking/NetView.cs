using LaneSiege.Engine.Objects;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Networking;

/// <summary>
/// The networked identity of a scene object: its view id, its owner, the remote calls sent on it and
/// the behaviours whose state travels in its observed stream. A scene view carries a fixed id set by
/// its scene builder and is controlled by the master client; a view created by
/// <see cref="Net.Instantiate"/> gets an id from its creator's block and is controlled by its creator.
/// </summary>
public class NetView : Behaviour
{
    private readonly Dictionary<string, Target[]> _targets = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _scratch = [];
    private NetSession? _session;
    private int _owner;
    private bool _observedChecked;

    /// <summary>Fixed for scene views (1 to 99,999); given by the creator for created objects.</summary>
    public int ViewId { get; set; }

    /// <summary>A view of the scene itself, controlled by the master client.</summary>
    public bool IsSceneView => ViewIds.IsSceneId(ViewId);

    /// <summary>
    /// The controlling actor: the master client for scene views and for objects whose creator has left
    /// a room that keeps them; otherwise the creator.
    /// </summary>
    public int OwnerActor
    {
        get
        {
            var session = Session;
            if (IsSceneView)
                return session.MasterActor;
            if (session.InRoom && _owner != session.LocalActor && !session.HasPlayer(_owner))
                return session.MasterActor;
            return _owner;
        }
    }

    /// <summary>True when the local peer controls this object.</summary>
    public bool IsMine
    {
        get
        {
            var session = Session;
            if (IsSceneView)
                return session.IsMasterClient;
            return OwnerActor == session.LocalActor;
        }
    }

    /// <summary>Behaviours (implementing <see cref="IStreamObserved"/>) that write and read this object's stream, in order.</summary>
    public List<Behaviour> Observed { get; } = [];

    /// <summary>The template the object was created from over the network, if any.</summary>
    public string? TemplateName { get; internal set; }

    internal NetSession Session => _session ??= NetSession.For(Host);

    internal int CreatorActor
    {
        get => _owner;
        set => _owner = value;
    }

    /// <summary>
    /// Call the <see cref="RemoteCallAttribute"/> method <paramref name="method"/> on this object's
    /// behaviours on the peers of <paramref name="target"/>. The sender sends first and then, for "All"
    /// targets (or the master client on the master), runs the call at once.
    /// </summary>
    public void RPC(string method, RpcTarget target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        Session.SendCall(this, method, target, args ?? []);
    }

    protected override void Awake()
    {
        NetPump.Ensure(Host);
        Session.Register(this);
    }

    protected override void OnDestroy() => Session.Unregister(this);

    /// <summary>Run a call on every behaviour of the object that declares it; false when none does.</summary>
    internal bool Invoke(string method, object?[] args)
    {
        if (!_targets.TryGetValue(method, out var targets) || targets.Length == 0)
        {
            targets = FindTargets(method);
            _targets[method] = targets;
        }

        if (targets.Length == 0)
            return false;
        var fitted = false;
        foreach (var t in targets)
            fitted |= t.Method.TryInvoke(t.Behaviour, args);
        return fitted;
    }

    internal void ReadStream(NetStream stream, object?[] values)
    {
        EnsureObserved();
        stream.BeginRead(values);
        foreach (var behaviour in Observed)
        {
            if (behaviour is IStreamObserved observed)
                observed.OnSerializeView(stream, isWriting: false);
        }
    }

    /// <summary>Let the observed behaviours write this tick; true when they wrote any value.</summary>
    internal bool WriteStream(NetStream stream)
    {
        EnsureObserved();
        if (Observed.Count == 0)
            return false;
        stream.BeginWrite();
        foreach (var behaviour in Observed)
        {
            if (behaviour is IStreamObserved observed && !behaviour.IsDestroyed)
                observed.OnSerializeView(stream, isWriting: true);
        }

        return stream.Count > 0;
    }

    // A view left without an explicit list observes every stream-observed behaviour of its object.
    private void EnsureObserved()
    {
        if (_observedChecked)
            return;
        _observedChecked = true;
        if (Observed.Count > 0)
            return;
        _scratch.Clear();
        Object.GetComponents(_scratch);
        foreach (var behaviour in _scratch)
        {
            if (behaviour is IStreamObserved)
                Observed.Add(behaviour);
        }

        _scratch.Clear();
    }

    private Target[] FindTargets(string method)
    {
        _scratch.Clear();
        Object.GetComponents(_scratch);
        var found = new List<Target>();
        foreach (var behaviour in _scratch)
        {
            if (RemoteMethod.Find(behaviour.GetType(), method) is { } remote)
                found.Add(new Target(behaviour, remote));
        }

        _scratch.Clear();
        return [.. found];
    }

    private readonly record struct Target(Behaviour Behaviour, RemoteMethod Method);
}
