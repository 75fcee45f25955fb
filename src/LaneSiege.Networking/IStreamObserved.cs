namespace LaneSiege.Networking;

/// <summary>
/// A behaviour whose state travels in its object's observed stream: the controlling peer writes at
/// each serialization tick, the other peers read the same values in the same order.
/// </summary>
public interface IStreamObserved
{
    void OnSerializeView(NetStream stream, bool isWriting);
}
