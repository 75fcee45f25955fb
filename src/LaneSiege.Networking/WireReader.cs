using System.Numerics;

namespace LaneSiege.Networking;

/// <summary>
/// Reads the values of one remote call or stream tick in order. Each value must be of exactly the type
/// asked for: the room service hands over what the sender wrote, so anything else is a faulty message.
/// </summary>
public ref struct WireReader
{
    private readonly object?[] _values;
    private readonly string _what;
    private int _next;

    /// <param name="values">The values as the room service delivered them.</param>
    /// <param name="what">Names the message in errors.</param>
    public WireReader(object?[] values, string what)
    {
        _values = values ?? throw new ArgumentNullException(nameof(values));
        _what = what;
    }

    /// <summary>The record a peer's values stand for, all of them read; throws <see cref="FormatException"/> when they do not fit.</summary>
    public static T Decode<T>(object?[] values, string what) where T : IWireRecord<T>
    {
        var reader = new WireReader(values, what);
        var record = T.Read(ref reader);
        reader.End();
        return record;
    }

    /// <summary>Values not read yet.</summary>
    public readonly int Remaining => _values.Length - _next;

    public bool ReadBool() => Next<bool>("bool");

    public int ReadInt() => Next<int>("int");

    public float ReadFloat() => Next<float>("float");

    public string ReadString() => Next<string>("string");

    public Vector3 ReadVector3() => Next<Vector3>("Vector3");

    public Quaternion ReadQuaternion() => Next<Quaternion>("Quaternion");

    public int[] ReadInts() => Next<int[]>("int[]");

    public float[] ReadFloats() => Next<float[]>("float[]");

    /// <summary>Throws when values are left over: the message was longer than its record.</summary>
    public readonly void End()
    {
        if (_next != _values.Length)
            throw new FormatException($"{_what}: {_values.Length} values, {_next} expected");
    }

    private T Next<T>(string type)
    {
        if (_next >= _values.Length)
            throw new FormatException($"{_what}: value {_next + 1} ({type}) is missing");
        var value = _values[_next];
        if (value is not T typed)
            throw new FormatException($"{_what}: value {_next + 1} should be {type}, got {value?.GetType().Name ?? "null"}");
        _next++;
        return typed;
    }
}
