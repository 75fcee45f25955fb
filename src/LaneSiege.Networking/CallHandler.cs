using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>A handler of the remote call <typeparamref name="TCall"/>.</summary>
internal abstract class CallHandler<TCall> : RemoteHandler where TCall : IRemoteCall<TCall>
{
    public override string Name => TCall.Name;

    public override bool FromMasterOnly => TCall.FromMasterOnly;

    /// <summary>Run the handler on a behaviour of its type.</summary>
    public abstract void Run(Behaviour target, TCall call);

    public override void Dispatch(ReadOnlySpan<RemoteTarget> targets, object?[] args)
    {
        var call = WireReader.Decode<TCall>(args, TCall.Name);
        foreach (var t in targets)
        {
            if (t.Handler is CallHandler<TCall> handler)
                handler.Run(t.Behaviour, call);
            else
                Console.Error.WriteLine($"Net: \"{Name}\" on '{t.Behaviour.Name}' takes another record; skipped.");
        }
    }
}
