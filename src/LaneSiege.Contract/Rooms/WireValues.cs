/*
 * Turns a list of loosely typed values into bytes and back, keeping each value's runtime type.
 * Encode writes an array header and passes each element to WriteValue, which picks a native
 * MessagePack form or packs raw little-endian bytes through WriteExt. Decode mirrors this with
 * ReadValue and ReadExt, each consuming exactly one element so that the reader stays in step with
 * the count. The write and read switches must change together, since a type known to only one of
 * them cannot make the round trip.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using MessagePack;

namespace LaneSiege.Contract.Rooms;

/// <summary>
/// The MessagePack form of remote-call arguments and stream values: an array whose elements are nil,
/// bool, int, 32-bit float, string, or an extension for Vector3, Quaternion, int[] and float[] (little
/// endian). Decoding returns exactly those types, so a receiver gets what the sender passed.
/// </summary>
public static class WireValues
{
    /// <summary>
    /// These codes go into the extension header and select the case in ReadExt, so both peers must
    /// agree on them. MessagePack reserves negative codes for its own types; applications use 0 to
    /// 127.
    /// </summary>
    public const sbyte Vector3Ext = 1;
    public const sbyte QuaternionExt = 2;
    public const sbyte IntArrayExt = 3;
    public const sbyte FloatArrayExt = 4;

    /// <summary>Most values one message may carry.</summary>
    public const int MaxValues = 64;

    /// <summary>Encode the values as one MessagePack array.</summary>
    public static byte[] Encode(IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Decode applies the same limit, so a longer list is refused here, before any byte is
        // written, instead of at the receiver.
        if (values.Count > MaxValues)
            throw new ArgumentException($"At most {MaxValues} values travel in one message.", nameof(values));
        // The capacity is only a first guess, 40 bytes for three values, and the buffer grows when
        // strings or arrays need more. The constant 16 also keeps it above zero for an empty list,
        // which ArrayBufferWriter requires.
        var buffer = new ArrayBufferWriter<byte>(16 + (values.Count * 8));
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(values.Count);
        for (var i = 0; i < values.Count; i++)
            WriteValue(ref writer, values[i]);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decode an array written by <see cref="Encode"/>; throws <see cref="MessagePackSerializationException"/> on anything else.</summary>
    public static object?[] Decode(ReadOnlyMemory<byte> bytes)
    {
        var reader = new MessagePackReader(bytes);
        var count = reader.ReadArrayHeader();
        // Checked before the array is allocated, so the count in the header cannot ask for more
        // than MaxValues slots.
        if (count > MaxValues)
            throw new MessagePackSerializationException("Too many values.");
        var values = count == 0 ? [] : new object?[count];
        for (var i = 0; i < count; i++)
            values[i] = ReadValue(ref reader);
        // The input must hold exactly one array; bytes left over mean that the header and the
        // content disagree.
        if (!reader.End)
            throw new MessagePackSerializationException("Trailing bytes after the values.");
        return values;
    }

    /// <summary>
    /// Matching is on the exact boxed type, without numeric conversion: a long, double or byte ends
    /// in the default case and throws, so callers cast to int or float first.
    /// </summary>
    private static void WriteValue(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNil();
                break;
            case bool b:
                writer.Write(b);
                break;
            case int n:
                writer.Write(n);
                break;
            case float f:
                writer.Write(f);
                break;
            case string s:
                writer.Write(s);
                break;
            case Vector3 v:
            {
                // Components lie in the order X, Y, Z at offsets 0, 4 and 8, the order in which
                // ReadExt passes them to the constructor.
                Span<byte> raw = stackalloc byte[12];
                BinaryPrimitives.WriteSingleLittleEndian(raw, v.X);
                BinaryPrimitives.WriteSingleLittleEndian(raw[4..], v.Y);
                BinaryPrimitives.WriteSingleLittleEndian(raw[8..], v.Z);
                WriteExt(ref writer, Vector3Ext, raw);
                break;
            }

            case Quaternion q:
            {
                Span<byte> raw = stackalloc byte[16];
                BinaryPrimitives.WriteSingleLittleEndian(raw, q.X);
                BinaryPrimitives.WriteSingleLittleEndian(raw[4..], q.Y);
                BinaryPrimitives.WriteSingleLittleEndian(raw[8..], q.Z);
                BinaryPrimitives.WriteSingleLittleEndian(raw[12..], q.W);
                WriteExt(ref writer, QuaternionExt, raw);
                break;
            }

            case int[] ints:
            {
                // No element count is stored, as the extension length implies it: two ints make 8
                // bytes, and the reader gets 8 / 4 = 2 back.
                var raw = new byte[ints.Length * 4];
                for (var i = 0; i < ints.Length; i++)
                    BinaryPrimitives.WriteInt32LittleEndian(raw.AsSpan(i * 4), ints[i]);
                WriteExt(ref writer, IntArrayExt, raw);
                break;
            }

            case float[] floats:
            {
                var raw = new byte[floats.Length * 4];
                for (var i = 0; i < floats.Length; i++)
                    BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(i * 4), floats[i]);
                WriteExt(ref writer, FloatArrayExt, raw);
                break;
            }

            // Null was taken by the first case, so value has a runtime type to name here.
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} cannot travel; use bool, int, float, string, Vector3, Quaternion, int[] or float[].");
        }
    }

    /// <summary>
    /// The scoped modifier promises that raw is not kept in the writer, which lets callers pass
    /// stackalloc memory alongside a ref to it.
    /// </summary>
    private static void WriteExt(ref MessagePackWriter writer, sbyte type, scoped ReadOnlySpan<byte> raw)
    {
        writer.WriteExtensionFormatHeader(new ExtensionHeader(type, (uint)raw.Length));
        // An empty array is complete with its header alone and decodes to an empty array, not
        // null.
        if (raw.Length == 0)
            return;
        // GetSpan may return more room than requested, so Advance counts only the bytes copied.
        var span = writer.GetSpan(raw.Length);
        raw.CopyTo(span);
        writer.Advance(raw.Length);
    }

    /// <summary>
    /// NextMessagePackType peeks without consuming, so the read in the chosen case still starts at
    /// the value's first byte.
    /// </summary>
    private static object? ReadValue(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                // The integer may arrive in any MessagePack width, but its value must fit an int.
                return reader.ReadInt32();
            case MessagePackType.Float:
                // MessagePackType.Float covers 64-bit floats too, and ReadSingle would narrow
                // them, so the exact code is checked first.
                if (reader.NextCode != MessagePackCode.Float32)
                    throw new MessagePackSerializationException("Only 32-bit floats travel.");
                return reader.ReadSingle();
            case MessagePackType.String:
                return reader.ReadString();
            case MessagePackType.Extension:
                return ReadExt(ref reader);
            default:
                throw new MessagePackSerializationException($"Unexpected {reader.NextMessagePackType} value.");
        }
    }

    private static object ReadExt(ref MessagePackReader reader)
    {
        var header = reader.ReadExtensionFormatHeader();
        var raw = reader.ReadRaw(header.Length);
        // The body may span several segments of the sequence, so it is copied into one contiguous
        // span. Up to 256 bytes, such as 64 ints, stay on the stack; longer bodies go to the heap.
        Span<byte> bytes = header.Length <= 256 ? stackalloc byte[(int)header.Length] : new byte[header.Length];
        raw.CopyTo(bytes);
        switch (header.TypeCode)
        {
            // The length is part of the match: a Vector3 code with 16 bytes fits no case and
            // throws in the default, so the fixed offsets below stay in range.
            case Vector3Ext when header.Length == 12:
                return new Vector3(
                    BinaryPrimitives.ReadSingleLittleEndian(bytes),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]));
            case QuaternionExt when header.Length == 16:
                return new Quaternion(
                    BinaryPrimitives.ReadSingleLittleEndian(bytes),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]),
                    BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]));
            // Only whole elements are accepted: 12 bytes give three ints, while 10 bytes leave a
            // remainder of 2 and reach the default case.
            case IntArrayExt when header.Length % 4 == 0:
            {
                var ints = new int[header.Length / 4];
                for (var i = 0; i < ints.Length; i++)
                    ints[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]);
                return ints;
            }

            case FloatArrayExt when header.Length % 4 == 0:
            {
                var floats = new float[header.Length / 4];
                for (var i = 0; i < floats.Length; i++)
                    floats[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
                return floats;
            }

            default:
                throw new MessagePackSerializationException($"Unknown extension {header.TypeCode} of {header.Length} bytes.");
        }
    }
}
