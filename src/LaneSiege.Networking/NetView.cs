using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>
/// The networked identity of a scene object: its view id, its owner, the remote calls sent on it and
/// the behaviours whose state travels in its observed stream. A scene view carries a fixed id set by
/// its scene builder and is controlled by the master client; a view created by
/// <see cref="Net.Instantiate"/> gets an id from its creator's block and is controlled by its creator.
/// </summary>
public class NetView : Behaviour
{
    private readonly Dictionary<string, RemoteTarget[]> _targets = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _scratch = [];
    private NetSession? _session;
    private int _owner;
    private bool _observedChecked;
    private bool _targetsChecked;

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

    /// <summary>Behaviours (implementing <see cref="IStreamObserved{TFrame}"/>) that write and read this object's stream, in order.</summary>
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
    /// Send a remote call on this object to the peers of its target group. The sender sends first and
    /// then, for "All" targets (or the master client on the master), runs its own handlers at once.
    /// </summary>
    public void Send<T>(T call) where T : IRemoteCall<T>
    {
        if (Session.SendCall(this, call))
            RunHere(call);
    }

    protected override void Awake()
    {
        NetPump.Ensure(Host);
        Session.Register(this);
        FindAllTargets();
    }

    protected override void OnDestroy() => Session.Unregister(this);

    /// <summary>Whether a handler of this object takes the call only from the room's master client.</summary>
    internal bool TakesOnlyFromMaster(string name)
    {
        foreach (var t in TargetsOf(name))
        {
            if (t.Handler.FromMasterOnly)
                return true;
        }

        return false;
    }

    /// <summary>Run a peer's call on every behaviour of the object that handles it; false when none does.</summary>
    internal bool Dispatch(string name, object?[] args)
    {
        var targets = TargetsOf(name);
        if (targets.Length == 0)
            return false;
        targets[0].Handler.Dispatch(targets, args);
        return true;
    }

    internal void ReadStream(object?[] values)
    {
        EnsureObserved();
        var reader = new WireReader(values, "stream");
        foreach (var behaviour in Observed)
            StreamBinding.For(behaviour.GetType())?.Read(behaviour, ref reader);

        reader.End();
    }

    /// <summary>Let the observed behaviours write this tick; true when they wrote any value.</summary>
    internal bool WriteStream(WireWriter writer)
    {
        EnsureObserved();
        if (Observed.Count == 0)
            return false;
        writer.Clear();
        foreach (var behaviour in Observed)
        {
            if (!behaviour.IsDestroyed)
                StreamBinding.For(behaviour.GetType())?.Write(behaviour, writer);
        }

        return writer.Count > 0;
    }

    private void RunHere<T>(T call) where T : IRemoteCall<T>
    {
        var targets = TargetsOf(T.Name);
        if (targets.Length == 0)
            Console.Error.WriteLine($"Net: nothing on '{Name}' handles \"{T.Name}\".");
        foreach (var t in targets)
        {
            if (t.Handler is CallHandler<T> handler)
                handler.Run(t.Behaviour, call);
        }
    }

    private RemoteTarget[] TargetsOf(string name)
    {
        if (!_targetsChecked)
            CheckTargets();
        if (!_targets.TryGetValue(name, out var targets) || targets.Length == 0)
        {
            targets = FindTargets(name);
            _targets[name] = targets;
        }

        return targets;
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
            if (StreamBinding.For(behaviour.GetType()) is not null)
                Observed.Add(behaviour);
        }

        _scratch.Clear();
    }

    // The handlers of every call the object's behaviours take, found as it wakes: looking each up on its first
    // call would allocate the lists for it in the middle of a match, once per object and call.
    private void FindAllTargets()
    {
        var behaviours = new List<Behaviour>();
        Object.GetComponents(behaviours);
        foreach (var behaviour in behaviours)
        {
            // A misdeclared handler is named by the object's first call, as it always was.
            if (RemoteHandler.TryAll(behaviour.GetType()) is not { } handlers)
                return;
            foreach (var name in handlers.Keys)
            {
                if (!_targets.ContainsKey(name))
                    _targets[name] = FindTargets(name);
            }
        }
    }

    // On the object's first call: behaviours added since it woke join their calls' targets (those are found again
    // on use), and a misdeclared handler throws, naming itself. A handler table is scanned once per type.
    private void CheckTargets()
    {
        _scratch.Clear();
        Object.GetComponents(_scratch);
        try
        {
            foreach (var behaviour in _scratch)
            {
                foreach (var name in RemoteHandler.All(behaviour.GetType()).Keys)
                {
                    if (!_targets.TryGetValue(name, out var targets) || !Targets(targets, behaviour))
                        _targets.Remove(name);
                }
            }
        }
        finally
        {
            _scratch.Clear();
        }

        _targetsChecked = true;
    }

    private static bool Targets(RemoteTarget[] targets, Behaviour behaviour)
    {
        foreach (var t in targets)
        {
            if (t.Behaviour == behaviour)
                return true;
        }

        return false;
    }

    private RemoteTarget[] FindTargets(string name)
    {
        _scratch.Clear();
        Object.GetComponents(_scratch);
        var found = new List<RemoteTarget>();
        foreach (var behaviour in _scratch)
        {
            if (RemoteHandler.Find(behaviour.GetType(), name) is { } handler)
                found.Add(new RemoteTarget(behaviour, handler));
        }

        _scratch.Clear();
        return [.. found];
    }
}
