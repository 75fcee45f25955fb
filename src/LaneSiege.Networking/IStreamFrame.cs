namespace LaneSiege.Networking;

/// <summary>The values one observed behaviour writes at a serialization tick, as one record.</summary>
public interface IStreamFrame<TSelf> : IWireRecord<TSelf> where TSelf : IStreamFrame<TSelf>
{
}
