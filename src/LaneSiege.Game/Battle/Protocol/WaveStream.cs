using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Coop match manager stream from the master client: the wave number <c>WaveI</c>.</summary>
public readonly record struct WaveStream(int WaveI) : IStreamFrame<WaveStream>
{
    public void Write(WireWriter writer)
    {
        writer.Write(WaveI);
    }

    public static WaveStream Read(ref WireReader reader) => new(reader.ReadInt());
}
