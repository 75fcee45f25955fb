/*
 * Takes a position, a rotation, two arrays and a string over the wire in one record, so that Probe
 * can log what came out.
 */
using System.Numerics;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A call that carries every other kind of value that travels.</summary>
internal readonly record struct PlaceCall(Vector3 At, Quaternion Turn, int[] Levels, float[] Weights, string Label) : IRemoteCall<PlaceCall>
{
    public static string Name => "Place";

    public static RpcTarget Target => RpcTarget.All;

    public void Write(WireWriter writer)
    {
        writer.Write(At);
        writer.Write(Turn);
        writer.Write(Levels);
        writer.Write(Weights);
        writer.Write(Label);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so these reads must keep the order of the writes
    /// in Write.
    /// </summary>
    public static PlaceCall Read(ref WireReader reader) =>
        new(reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadInts(), reader.ReadFloats(), reader.ReadString());
}
