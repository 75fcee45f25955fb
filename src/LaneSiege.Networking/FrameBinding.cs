/*
 * Moves one frame between a behaviour and the wire, in the order TFrame defines; a null frame
 * makes Write return false with nothing appended.
 */
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>The binding of behaviours that observe <typeparamref name="TFrame"/>.</summary>
internal sealed class FrameBinding<TFrame> : StreamBinding where TFrame : struct, IStreamFrame<TFrame>
{
    public override bool Write(Behaviour behaviour, WireWriter writer)
    {
        if (((IStreamObserved<TFrame>)behaviour).OnWriteStream() is not { } frame)
            return false;
        frame.Write(writer);
        return true;
    }

    /// <summary>
    /// The frame is decoded in full first, so a failed read never reaches the behaviour.
    /// </summary>
    public override void Read(Behaviour behaviour, ref WireReader reader) =>
        ((IStreamObserved<TFrame>)behaviour).OnReadStream(TFrame.Read(ref reader));
}
