using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>One remote call of the match: its name, its target group and its arguments in wire order.</summary>
public interface IRemoteCall<TSelf> where TSelf : IRemoteCall<TSelf>
{
    static abstract string Name { get; }

    static abstract RpcTarget Target { get; }

    /// <summary>The arguments in the order they travel.</summary>
    object?[] ToArgs();

    /// <summary>Reads the arguments a peer sent (numbers may arrive widened).</summary>
    static abstract TSelf FromArgs(object?[] args);
}
