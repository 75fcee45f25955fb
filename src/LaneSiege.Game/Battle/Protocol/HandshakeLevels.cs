using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>What each ready-handshake call carries, in wire order: the status, then the sender's six unit levels in unit order.</summary>
internal static class HandshakeLevels
{
    public static void Write(WireWriter writer, bool status, int[] levels)
    {
        writer.Write(status);
        foreach (var level in levels)
            writer.Write(level);
    }

    public static T Read<T>(ref WireReader reader, Func<bool, int[], T> make)
    {
        var status = reader.ReadBool();
        var levels = new int[6];
        for (var n = 0; n < levels.Length; n++)
            levels[n] = reader.ReadInt();
        return make(status, levels);
    }
}
