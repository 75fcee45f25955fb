using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Networking;

/// <summary>
/// The room state of one game host: the active room service (the network client, or the offline
/// provider), the networked objects by view id, what is sent for them and the serialization ticks of
/// observed streams; what arrives for them is <see cref="NetArrivals"/>'s. Reached through <see cref="Net"/>. The active service's events reach the game through <see cref="Events"/>,
/// on the host's frame loop.
/// </summary>
public sealed class NetSession
{
    /// <summary>Messages for a view that does not exist yet wait this long (host seconds) for it.</summary>
    public const double PendingTimeout = 10;

    private readonly GameHost _host;
    private readonly OfflineRoomService _offline = new();
    private readonly Dictionary<int, NetView> _views = [];
    private readonly NetArrivals _arrivals;
    private readonly List<NetView> _scratchViews = [];
    private readonly WireWriter _streamWriter = new();
    private IRoomService? _network;
    private IRoomService _active;
    private bool _offlineMode;
    private int _lastViewNumber;
    private double _nextSerializeAt;
    private int _lastTickFrame = -1;

    private NetSession(GameHost host)
    {
        _host = host;
        _active = _offline;
        _arrivals = new NetArrivals(host, this, PendingTimeout);

        // The session's own handlers come first: it clears what a disconnection or a leaver leaves behind
        // before the game hears of it.
        Events.Disconnected += _ => _arrivals.ForgetWaiting();
        Events.LeftRoom += _arrivals.ForgetWaiting;
        Events.PlayerLeft += DropObjectsOf;
        Events.RemoteCallReceived += _arrivals.OnRemoteCall;
        Events.StreamReceived += _arrivals.OnStream;
        Events.ObjectCreated += _arrivals.OnCreated;
        Events.ObjectDestroyed += _arrivals.OnDestroyed;
        _offline.Events.RelayTo(Events, () => IsActive(_offline));
    }

    /// <summary>The session of a host, made on first use.</summary>
    public static NetSession For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var session = HostLocal<NetSession>.Get(host);
        if (session is null)
        {
            session = new NetSession(host);
            HostLocal<NetSession>.Set(host, session);
        }

        return session;
    }

    /// <summary>The service requests go to: the network client, or the offline provider in offline mode or when no client is installed.</summary>
    public IRoomService Service => _active;

    /// <summary>
    /// Offline mode: play alone as master client without a server. Turning it on leaves the network;
    /// turning it off goes back to the network client (the caller connects it again).
    /// </summary>
    public bool OfflineMode
    {
        get => _active.IsOffline;
        set
        {
            if (value == _offlineMode)
                return;
            _offlineMode = value;
            if (value)
            {
                _network?.Disconnect();
                Switch(_offline);
                _offline.Connect(_network?.GameVersion ?? "");
            }
            else if (_network is not null)
            {
                Switch(_network);
                _offline.Disconnect();
            }
        }
    }

    public bool IsConnected => _active.IsConnected;

    public bool InRoom => _active.InRoom;

    public bool IsMasterClient => _active.IsMasterClient;

    public int LocalActor => _active.LocalActor;

    public int MasterActor => _active.MasterActor;

    public int PlayerCount => _active.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>
    /// The events of the active service, for the game; handlers of destroyed behaviours are skipped, so a
    /// scene's controllers need not unsubscribe.
    /// </summary>
    public RoomEvents Events { get; } = new(IsDeadTarget);

    /// <summary>Install the network client; it becomes the active service unless offline mode is on.</summary>
    public void UseNetwork(IRoomService network)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (ReferenceEquals(network, _network))
            return;
        if (_network is not null)
            throw new InvalidOperationException("A network room service is already installed for this host.");
        _network = network;
        network.Events.RelayTo(Events, () => IsActive(network));
        if (!_offlineMode)
            Switch(network);
    }

    /// <summary>Whether the actor is a player of the current room.</summary>
    public bool HasPlayer(int actor)
    {
        foreach (var p in _active.Players)
        {
            if (p.ActorNumber == actor)
                return true;
        }

        return false;
    }

    /// <summary>The networked object with that view id, if it exists here.</summary>
    public NetView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>Create a networked object from a registered template; other peers create it too.</summary>
    public SceneObject Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!_host.Templates.TryGet(templateName, out var template))
            throw new InvalidOperationException($"No template named '{templateName}' is registered.");
        var obj = _host.Instantiate(template, position, rotation);
        var view = obj.GetComponent<NetView>()
            ?? throw new InvalidOperationException($"Template '{templateName}' has no {nameof(NetView)}.");

        // Outside a room the object is only local; its id comes from a block no actor uses.
        var actor = InRoom ? LocalActor : ViewIds.MaxActor;
        view.ViewId = ViewIds.Make(actor, ++_lastViewNumber);
        view.CreatorActor = InRoom ? LocalActor : 0;
        view.TemplateName = templateName;
        Register(view);
        if (InRoom)
            _active.SendCreation(view.ViewId, templateName, position, rotation);
        return obj;
    }

    /// <summary>
    /// Destroy an object here and, for a networked one, on every peer. Only the owner (the master
    /// client for scene objects) may destroy a networked object; others are refused.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var view = obj.GetComponent<NetView>();
        if (view is not null && view.ViewId != 0 && InRoom)
        {
            if (!view.IsMine)
            {
                Console.Error.WriteLine($"Net: refused to destroy view {view.ViewId} owned by actor {view.OwnerActor}.");
                return;
            }

            _active.SendDestruction(view.ViewId);
        }

        if (view is not null)
            Unregister(view);
        _host.Destroy(obj);
    }

    internal void Register(NetView view)
    {
        if (view.ViewId == 0)
            return;
        if (_views.TryGetValue(view.ViewId, out var existing))
        {
            if (!ReferenceEquals(existing, view))
                Console.Error.WriteLine($"Net: view id {view.ViewId} is used twice ('{existing.Name}' and '{view.Name}'); keeping the first.");
            return;
        }

        _views[view.ViewId] = view;
        _arrivals.DeliverWaiting(view);
    }

    internal void Unregister(NetView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && ReferenceEquals(existing, view))
            _views.Remove(view.ViewId);
    }

    /// <summary>The writer a call's values are gathered in before it is sent.</summary>
    private readonly WireWriter _callWriter = new();

    /// <summary>Send a call to the peers of its target; true when it also runs here. Its values are gathered
    /// only when the active service carries the call somewhere that uses them: offline, most calls go nowhere and the
    /// buffered ones are only kept as a record.</summary>
    internal bool SendCall<T>(NetView view, in T call) where T : IRemoteCall<T>
    {
        var target = T.Target;
        var buffered = target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered;
        var runHere = target switch
        {
            RpcTarget.All or RpcTarget.AllBuffered => true,
            RpcTarget.MasterClient => IsMasterClient || !InRoom,
            _ => false,
        };

        // Send before running here, so calls the handler sends in turn reach peers after this one.
        if (InRoom && view.ViewId != 0 && !(target == RpcTarget.MasterClient && IsMasterClient))
        {
            var receivers = target == RpcTarget.MasterClient ? RemoteReceivers.MasterClient : RemoteReceivers.Others;
            if (_active.Carries(receivers, buffered))
            {
                object?[] values = [];
                if (_active.CarriesValues(receivers, buffered))
                {
                    _callWriter.Clear();
                    call.Write(_callWriter);
                    values = _callWriter.ToArray();
                }

                _active.SendRemoteCall(view.ViewId, T.Name, receivers, buffered, values);
            }
        }

        return runHere;
    }

    /// <summary>Once per frame: deliver what arrived, write observed streams when due, send.</summary>
    internal void Tick()
    {
        if (_lastTickFrame == _host.Time.FrameCount)
            return;
        _lastTickFrame = _host.Time.FrameCount;
        double now = _host.Time.TimeSinceStart;
        _active.Service(now);
        _arrivals.DropStale(now);
        if (now >= _nextSerializeAt)
        {
            var rate = Math.Max(1, _active.SerializationRate);
            _nextSerializeAt = now + (1.0 / rate);
            WriteStreams();
        }
    }

    private void WriteStreams()
    {
        // Nobody would read them.
        if (!InRoom || _active.IsOffline || PlayerCount < 2)
            return;
        _scratchViews.Clear();
        _scratchViews.AddRange(_views.Values);
        foreach (var view in _scratchViews)
        {
            if (view.IsDestroyed || !view.IsMine)
                continue;
            if (view.WriteStream(_streamWriter))
                _active.SendStream(view.ViewId, _streamWriter.ToArray());
        }

        _scratchViews.Clear();
    }

    private void Switch(IRoomService service)
    {
        _active = service;
        _arrivals.ForgetWaiting();
    }

    private bool IsActive(IRoomService s) => ReferenceEquals(s, _active);

    private void DropObjectsOf(RoomPlayer player)
    {
        if (_active.CurrentRoom is { CleanupOnLeave: true })
        {
            // The room dropped the leaver's objects; drop our copies too.
            _scratchViews.Clear();
            foreach (var view in _views.Values)
            {
                if (!view.IsSceneView && view.CreatorActor == player.ActorNumber)
                    _scratchViews.Add(view);
            }

            foreach (var view in _scratchViews)
            {
                Unregister(view);
                if (!view.IsDestroyed)
                    _host.Destroy(view.Object);
            }

            _scratchViews.Clear();
        }
    }

    // Handlers of destroyed behaviours are skipped, so a scene's controllers need not unsubscribe.
    private static bool IsDeadTarget(Delegate d) => d.Target is Component { IsDestroyed: true };
}
