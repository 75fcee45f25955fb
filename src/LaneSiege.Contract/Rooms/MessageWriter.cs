/*
 * Writes the array header and operation code on construction, then appends one element per call
 * until ToArray copies out the finished bytes.
 */
using System.Buffers;
using MessagePack;

namespace LaneSiege.Contract.Rooms;

/// <summary>Builds one message (a MessagePack array) of the relay protocol.</summary>
public ref struct MessageWriter
{
    private readonly ArrayBufferWriter<byte> _buffer;
    private MessagePackWriter _writer;

    /// <summary>
    /// The count in fields includes op, so [13, viewId] takes fields = 2 and one further write.
    /// </summary>
    public MessageWriter(int op, int fields)
    {
        _buffer = new ArrayBufferWriter<byte>(32);
        _writer = new MessagePackWriter(_buffer);
        _writer.WriteArrayHeader(fields);
        _writer.Write(op);
    }

    public void Write(int value) => _writer.Write(value);

    public void Write(bool value) => _writer.Write(value);

    public void Write(float value) => _writer.Write(value);

    public void Write(string value) => _writer.Write(value);

    public void WriteBytes(ReadOnlySpan<byte> value) => _writer.Write(value);

    public byte[] ToArray()
    {
        // Flush commits pending bytes to the buffer; WrittenSpan would miss them otherwise.
        _writer.Flush();
        return _buffer.WrittenSpan.ToArray();
    }
}
