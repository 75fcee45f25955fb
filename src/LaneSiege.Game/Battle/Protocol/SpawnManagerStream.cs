using System.Numerics;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Spawn manager stream from the master client: the lane marker's x, y, z, then the lane side (0 long, 1 short).</summary>
public readonly record struct SpawnManagerStream(float X, float Y, float Z, int Side) : IStreamFrame<SpawnManagerStream>
{
    public Vector3 Marker => new(X, Y, Z);

    public static SpawnManagerStream Of(Vector3 marker, int side) => new(marker.X, marker.Y, marker.Z, side);

    public void Write(WireWriter writer)
    {
        writer.Write(X);
        writer.Write(Y);
        writer.Write(Z);
        writer.Write(Side);
    }

    public static SpawnManagerStream Read(ref WireReader reader) => new(
        reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadInt());
}
