/*
 * Turns a runtime value into JSON text by testing its type case by case. ToJson owns the buffer
 * and returns the finished string, while Write emits one value and calls itself for whatever a map
 * or list holds. An unsupported value at any depth ends the whole call with an exception, so
 * ToJson never returns partial text.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LaneSiege.Services.Database;

/// <summary>Writes plain values (what the game stores) as JSON without reflection.</summary>
internal static class JsonValueWriter
{
    public static string ToJson(object? value)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer, so this block must end
        // before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, value);
        // GetBuffer exposes the whole backing array, which may be longer than what was written;
        // Length cuts off the unused tail.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static void Write(Utf8JsonWriter w, object? value)
    {
        // Order matters: strings, JSON nodes and maps can also be enumerable, so they must be
        // matched before the IEnumerable case, which would write them as arrays.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short s16: w.WriteNumberValue(s16); break;
            case byte u8: w.WriteNumberValue(u8); break;
            case uint u32: w.WriteNumberValue(u32); break;
            case ulong u64: w.WriteNumberValue(u64); break;
            // NaN and the infinities have no JSON number form; they fail this guard and the next
            // and reach the throw below.
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case JsonElement e: e.WriteTo(w); break;
            case JsonNode n: n.WriteTo(w); break;
            case DbSnapshot snap:
                if (snap.GetRawJson() is { } raw)
                    w.WriteRawValue(raw);
                else
                    w.WriteNullValue();
                break;
            case IDictionary<string, object?> map: WriteObject(w, map); break;
            case IReadOnlyDictionary<string, object?> map: WriteObject(w, map); break;
            // Takes maps whose value type is not object, such as Dictionary<string, int>, and
            // non-string keys: key 7 becomes "7".
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                    Write(w, item);
                w.WriteEndArray();
                break;
            default:
                throw new ArgumentException("A database value must be null, a string, a bool, a finite number, a map or a list; got " + value.GetType().Name);
        }
    }

    private static void WriteObject(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> map)
    {
        w.WriteStartObject();
        foreach (var (key, item) in map)
        {
            w.WritePropertyName(key);
            Write(w, item);
        }
        w.WriteEndObject();
    }
}
