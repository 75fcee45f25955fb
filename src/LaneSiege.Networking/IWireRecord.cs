namespace LaneSiege.Networking;

/// <summary>
/// A message's values as one record: written in wire order, read back from the values a peer sent,
/// each of exactly the type written (the room service carries bool, int, float, string, Vector3,
/// Quaternion, int[] and float[] unchanged).
/// </summary>
public interface IWireRecord<TSelf> where TSelf : IWireRecord<TSelf>
{
    /// <summary>Appends the values in the order they travel.</summary>
    void Write(WireWriter writer);

    /// <summary>Builds the record from a peer's values; throws <see cref="FormatException"/> when they do not fit.</summary>
    static abstract TSelf Read(ref WireReader reader);
}
