using System.Numerics;

namespace LaneSiege.Networking;

/// <summary>Collects the values of one remote call or stream tick in order; only types that travel can be written.</summary>
public sealed class WireWriter
{
    private readonly List<object?> _values = [];

    public int Count => _values.Count;

    public void Write(bool value) => _values.Add(value);

    public void Write(int value) => _values.Add(value);

    public void Write(float value) => _values.Add(value);

    public void Write(string value) => _values.Add(value);

    public void Write(Vector3 value) => _values.Add(value);

    public void Write(Quaternion value) => _values.Add(value);

    public void Write(int[] value) => _values.Add(value);

    public void Write(float[] value) => _values.Add(value);

    /// <summary>The values of a record, in wire order.</summary>
    public static object?[] ValuesOf<T>(T record) where T : IWireRecord<T>
    {
        var writer = new WireWriter();
        record.Write(writer);
        return writer.ToArray();
    }

    internal void Clear() => _values.Clear();

    internal object?[] ToArray() => _values.Count == 0 ? [] : _values.ToArray();
}
