using System.Numerics;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Build node stream from the master client: the node's build position x, y, z.</summary>
public readonly record struct BuildNodeStream(float X, float Y, float Z) : IStreamFrame<BuildNodeStream>
{
    public Vector3 Position => new(X, Y, Z);

    public static BuildNodeStream Of(Vector3 p) => new(p.X, p.Y, p.Z);

    public void Write(WireWriter writer)
    {
        writer.Write(X);
        writer.Write(Y);
        writer.Write(Z);
    }

    public static BuildNodeStream Read(ref WireReader reader) => new(reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat());
}
