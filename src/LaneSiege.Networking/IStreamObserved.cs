namespace LaneSiege.Networking;

/// <summary>
/// A behaviour whose state travels in its object's observed stream as <typeparamref name="TFrame"/>: the
/// controlling peer writes a frame at each serialization tick, the other peers read the same frame.
/// </summary>
public interface IStreamObserved<TFrame> where TFrame : struct, IStreamFrame<TFrame>
{
    /// <summary>The frame of this tick, or null to write nothing.</summary>
    TFrame? OnWriteStream();

    /// <summary>A frame the controlling peer wrote.</summary>
    void OnReadStream(TFrame frame);
}
