using System.Reflection;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>A handler method of <typeparamref name="TBehaviour"/> bound once as a delegate (no reflection per call).</summary>
internal sealed class BoundCallHandler<TBehaviour, TCall> : CallHandler<TCall>
    where TBehaviour : Behaviour
    where TCall : IRemoteCall<TCall>
{
    private readonly Action<TBehaviour, TCall> _run;

    public BoundCallHandler(MethodInfo method) =>
        _run = method.CreateDelegate<Action<TBehaviour, TCall>>();

    public override void Run(Behaviour target, TCall call) => _run((TBehaviour)target, call);
}
