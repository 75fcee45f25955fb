using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>
/// Ready handshake stream, written by the master client only while it lacks a ready flag: its own
/// side's flag, then its own six levels (attacker: attacker levels; defender or coop: defender levels).
/// </summary>
public readonly record struct ReadyStream(bool Ready, int L1, int L2, int L3, int L4, int L5, int L6) : IStreamFrame<ReadyStream>
{
    public static ReadyStream Of(bool ready, IReadOnlyList<int> levels) =>
        new(ready, levels[0], levels[1], levels[2], levels[3], levels[4], levels[5]);

    /// <summary>Copies the six levels into a level array in unit order.</summary>
    public void CopyLevelsTo(int[] target)
    {
        target[0] = L1;
        target[1] = L2;
        target[2] = L3;
        target[3] = L4;
        target[4] = L5;
        target[5] = L6;
    }

    public void Write(WireWriter writer)
    {
        writer.Write(Ready);
        writer.Write(L1);
        writer.Write(L2);
        writer.Write(L3);
        writer.Write(L4);
        writer.Write(L5);
        writer.Write(L6);
    }

    public static ReadyStream Read(ref WireReader reader) => new(
        reader.ReadBool(),
        reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt());
}
