using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Unit stream from the unit's owner: its current speed; the reader discards it.</summary>
public readonly record struct UnitStream(float speed) : IStreamFrame<UnitStream>
{
    public void Write(WireWriter writer)
    {
        writer.Write(speed);
    }

    public static UnitStream Read(ref WireReader reader) => new(reader.ReadFloat());
}
