using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Match manager stream from the master client: the clock <c>SecI</c>.</summary>
public readonly record struct ClockStream(int SecI) : IStreamFrame<ClockStream>
{
    public void Write(WireWriter writer)
    {
        writer.Write(SecI);
    }

    public static ClockStream Read(ref WireReader reader) => new(reader.ReadInt());
}
