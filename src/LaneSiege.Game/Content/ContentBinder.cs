/*
 * Maps parsed content blocks onto settings objects by reflection, so adding a public field to a
 * settings class is enough to make it settable, provided ParseValue knows its type. BindInto walks
 * the children of a block and Convert decides for each whether it is a nested block, which goes
 * back through BindInto, or a text, which goes to ParseValue. Parsing failures surface as
 * FormatException or OverflowException and are rethrown by Convert with the node's file and line.
 * Fields that the block does not mention keep their initial values.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>
/// Fills the public fields of a settings object from a content block: each key is a field name.
/// An unknown key or a value that does not parse is an error naming the file and the line.
/// Lists are comma-separated; a list of vectors separates its vectors with ";".
/// </summary>
public static class ContentBinder
{
    /// <summary>Creates a T and fills it from the block's children.</summary>
    public static T Bind<T>(ContentNode block) where T : new()
    {
        var target = new T();
        BindInto(block, target);
        return target;
    }

    /// <summary>Fills an existing object from the block's children.</summary>
    public static void BindInto(ContentNode block, object target)
    {
        var type = target.GetType();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in block.Children)
        {
            // Inherits names a parent block and not a field; ContentFile merges the parents of
            // top-level blocks before binding.
            if (child.Key == "Inherits")
                continue;
            if (!seen.Add(child.Key))
                throw child.Error($"'{child.Key}' is set twice in '{block.Key}'");
            // The match is case-sensitive and covers public instance fields, so a key naming a
            // property or a readonly field is refused as unknown.
            var field = type.GetField(child.Key, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
                throw child.Error($"unknown key '{child.Key}' for {type.Name}");
            field.SetValue(target, Convert(child, field.FieldType));
        }
    }

    private static object? Convert(ContentNode node, Type type)
    {
        if (node.Children.Count > 0)
        {
            // A nested block builds a new object that replaces the field's previous value whole;
            // defaults come from the nested class, not from the object that was there.
            if (type.IsClass && type != typeof(string) && !type.IsArray)
            {
                var nested = Activator.CreateInstance(type)
                    ?? throw node.Error($"cannot create {type.Name}");
                BindInto(node, nested);
                return nested;
            }
            throw node.Error($"'{node.Key}' takes a value, not a block");
        }
        try
        {
            // Null from ParseValue means the type is not supported. The resulting ContentException
            // is neither of the types caught below, so it leaves unchanged.
            return ParseValue(node.Value, type) ?? throw node.Error($"'{node.Key}' has an unsupported type {type.Name}");
        }
        catch (FormatException e)
        {
            throw node.Error($"'{node.Value}' is not a valid {type.Name} for '{node.Key}': {e.Message}");
        }
        catch (OverflowException e)
        {
            throw node.Error($"'{node.Value}' is out of range for '{node.Key}': {e.Message}");
        }
    }

    /// <summary>
    /// The invariant culture keeps "1.5" the same number on any machine, whatever its decimal sign.
    /// </summary>
    private static object? ParseValue(string text, Type type)
    {
        if (type == typeof(string))
            return text;
        if (type == typeof(int))
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float))
            return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(bool))
            return bool.Parse(text);
        // TryParse also accepts numbers, so IsDefined is needed to turn down a number that matches
        // no member.
        if (type.IsEnum)
            return Enum.TryParse(type, text, ignoreCase: false, out var value) && Enum.IsDefined(type, value!)
                ? value
                : throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
        if (type == typeof(Vector3))
            return ParseVector(text);
        if (type == typeof(Color4))
            return Color4.TryParseHex(text, out var color) ? color : throw new FormatException("a colour is #rrggbb or #rrggbbaa");
        // Must stand before the general array case, which would split at the commas inside each
        // vector. "0,0,1; 2,0,3" becomes two vectors.
        if (type == typeof(Vector3[]))
            return Split(text, ';').Select(ParseVector).ToArray();
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Elements go back through ParseValue, so "5, 10" for an int array gives 5 and 10,
            // while "5,,10" fails on the empty middle part.
            var parts = Split(text, ',');
            var array = Array.CreateInstance(element, parts.Length);
            for (var i = 0; i < parts.Length; i++)
                array.SetValue(ParseValue(parts[i], element) ?? throw new FormatException($"unsupported element type {element.Name}"), i);
            return array;
        }
        return null;
    }

    private static Vector3 ParseVector(string text)
    {
        var p = Split(text, ',');
        if (p.Length != 3)
            throw new FormatException("a vector has three numbers x, y, z");
        return new Vector3(
            float.Parse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Empty text gives no parts, where string.Split would return one empty part; a list key with
    /// no value thus becomes an empty array. Empty parts between separators are kept.
    /// </summary>
    private static string[] Split(string text, char separator) =>
        text.Length == 0 ? [] : text.Split(separator, StringSplitOptions.TrimEntries);
}
