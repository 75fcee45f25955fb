using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>The values one observed object writes at a serialization tick, in order.</summary>
public interface IStreamFrame<TSelf> where TSelf : IStreamFrame<TSelf>
{
    void Write(NetStream stream);

    static abstract TSelf Read(NetStream stream);
}
