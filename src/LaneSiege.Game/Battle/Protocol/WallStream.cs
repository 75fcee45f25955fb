using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Lane wall stream from the master client: the wall's health; the reader discards it.</summary>
public readonly record struct WallStream(float health) : IStreamFrame<WallStream>
{
    public void Write(WireWriter writer)
    {
        writer.Write(health);
    }

    public static WallStream Read(ref WireReader reader) => new(reader.ReadFloat());
}
