
namespace LaneSiege.Networking;

/// <summary>
/// One remote call: its wire name, the peers that run it and its arguments. The sender passes the record
/// to <see cref="NetView.Send{T}"/>; each receiver's <see cref="RemoteCallAttribute"/> handler takes it.
/// </summary>
public interface IRemoteCall<TSelf> : IWireRecord<TSelf> where TSelf : IRemoteCall<TSelf>
{
    /// <summary>The name peers send and dispatch the call by.</summary>
    static abstract string Name { get; }

    static abstract RpcTarget Target { get; }

    /// <summary>
    /// The call carries an outcome that only the room's master client decides (damage, a lane end, a shot, the
    /// start or end of the match): a peer applies it only when the master client sent it.
    /// </summary>
    static virtual bool FromMasterOnly => false;
}
