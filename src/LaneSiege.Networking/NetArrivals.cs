using LaneSiege.Engine.Hosting;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Networking;

/// <summary>
/// What the room delivers to a host's networked objects: remote calls (kept for a while when their view is
/// not here yet), stream ticks, and objects other peers create or destroy. A faulty message or handler is
/// logged and dropped alone, so it never stops the frame loop.
/// </summary>
internal sealed class NetArrivals(GameHost host, NetSession session, double pendingTimeout)
{
    private readonly PendingCalls _pending = new(pendingTimeout);

    /// <summary>Forget the calls still waiting for their view (the room was left or the service switched).</summary>
    public void ForgetWaiting() => _pending.Clear();

    /// <summary>Forget the calls that have waited too long.</summary>
    public void DropStale(double now) => _pending.DropStale(now);

    public void OnRemoteCall(RemoteCallMessage call) => Deliver(call, fromPending: false);

    /// <summary>Run the calls that arrived before the view was registered, in arrival order.</summary>
    public void DeliverWaiting(NetView view)
    {
        if (_pending.TakeFor(view.ViewId) is not { } waiting)
            return;
        foreach (var call in waiting)
            Deliver(call, fromPending: true);
    }

    public void OnStream(StreamMessage message)
    {
        // Streams are continuous: a tick for an object that is not here (yet) is dropped.
        if (session.FindView(message.ViewId) is not { IsDestroyed: false } view)
            return;
        try
        {
            view.ReadStream(message.Values);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Net: stream of view {message.ViewId} could not be read: {ex.Message}");
        }
    }

    public void OnCreated(CreationMessage message)
    {
        if (session.FindView(message.ViewId) is not null)
            return;
        if (!host.Templates.TryGet(message.TemplateName, out var template))
        {
            Console.Error.WriteLine($"Net: peer {message.OwnerActor} created unknown template '{message.TemplateName}'.");
            return;
        }

        var obj = host.Instantiate(template, message.Position, message.Rotation);
        var view = obj.GetComponent<NetView>();
        if (view is null)
        {
            Console.Error.WriteLine($"Net: template '{message.TemplateName}' has no {nameof(NetView)}.");
            host.Destroy(obj);
            return;
        }

        view.ViewId = message.ViewId;
        view.CreatorActor = message.OwnerActor;
        view.TemplateName = message.TemplateName;
        session.Register(view);
    }

    public void OnDestroyed(DestructionMessage message)
    {
        _pending.RemoveFor(message.ViewId);
        if (session.FindView(message.ViewId) is not { } view)
            return;
        session.Unregister(view);
        if (!view.IsDestroyed)
            host.Destroy(view.Object);
    }

    private void Deliver(RemoteCallMessage call, bool fromPending)
    {
        if (session.FindView(call.ViewId) is not { IsDestroyed: false } view)
        {
            if (!fromPending)
                _pending.Add(call, host.Time.TimeSinceStart);
            return;
        }

        // The relay stamps the sender; an outcome from anyone but the master client is someone else's forgery.
        if (call.SenderActor != session.MasterActor && view.TakesOnlyFromMaster(call.Method))
        {
            Console.Error.WriteLine($"Net: refused \"{call.Method}\" on view {call.ViewId} from actor {call.SenderActor}: only the master client sends it.");
            return;
        }

        try
        {
            if (!view.Dispatch(call.Method, call.Args))
                Console.Error.WriteLine($"Net: nothing on '{view.Name}' handles \"{call.Method}\".");
        }
        catch (Exception ex)
        {
            // A faulty handler or message must not stop the frame loop.
            Console.Error.WriteLine(ex is FormatException
                ? $"Net: refused \"{call.Method}\" on view {call.ViewId} from actor {call.SenderActor}: {ex.Message}"
                : $"Net: remote call \"{call.Method}\" on view {call.ViewId} failed: {ex}");
        }
    }
}
