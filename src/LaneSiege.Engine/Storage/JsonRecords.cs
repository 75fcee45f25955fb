using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace LaneSiege.Engine.Storage;

/// <summary>Plain records to JSON and back through source-generated type info. Records use public fields; a
/// context declared with <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c> writes keys in declaration order.</summary>
public static class JsonRecords
{
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>The record read from <paramref name="json"/>; default when the text is empty or not valid JSON for T.</summary>
    public static T? FromJson<T>(string? json, JsonTypeInfo<T> info) => TryFromJson(json, info, out var v) ? v : default;

    public static bool TryFromJson<T>(string? json, JsonTypeInfo<T> info, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = JsonSerializer.Deserialize(json, info);
            return value is not null;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that appear in <paramref name="json"/> (others keep their values).</summary>
    public static bool Overwrite<T>(string? json, T target, JsonTypeInfo<T> info) where T : class
    {
        if (!TryFromJson(json, info, out var read)) return false;
        using var doc = JsonDocument.Parse(json!);
        foreach (var prop in info.Properties)
        {
            if (!doc.RootElement.TryGetProperty(prop.Name, out _) || prop.Get is null || prop.Set is null) continue;
            prop.Set(target, prop.Get(read));
        }
        return true;
    }
}
