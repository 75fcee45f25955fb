namespace LaneSiege.Networking;

/// <summary>The values of one serialization tick of an observed object, written or read in order.</summary>
public sealed class NetStream
{
    private readonly List<object?> _written = [];
    private object?[] _read = [];
    private int _readIndex;

    /// <summary>True while the controlling peer writes; false while another peer reads.</summary>
    public bool IsWriting { get; private set; }

    /// <summary>Number of values written so far, or held for reading.</summary>
    public int Count => IsWriting ? _written.Count : _read.Length;

    /// <summary>Append a value (bool, int, float, string, Vector3, Quaternion, int[], float[]).</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("The stream is being read.");
        _written.Add(value);
    }

    /// <summary>The next value in write order.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("The stream is being written.");
        if (_readIndex >= _read.Length)
            throw new InvalidOperationException("The stream holds no more values.");
        return _read[_readIndex++];
    }

    internal void BeginWrite()
    {
        IsWriting = true;
        _written.Clear();
    }

    internal object?[] TakeWritten() => _written.ToArray();

    internal void BeginRead(object?[] values)
    {
        IsWriting = false;
        _read = values;
        _readIndex = 0;
    }
}
