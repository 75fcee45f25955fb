using System.Globalization;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Reads argument and stream values that a peer's serializer may have widened (a float as a double, an int as a long).</summary>
public static class WireValue
{
    public static bool Bool(object? value) => value is bool b ? b : throw Bad(value, "bool");

    public static int Int(object? value) => value switch
    {
        int i => i,
        IConvertible c and not bool and not string => c.ToInt32(CultureInfo.InvariantCulture),
        _ => throw Bad(value, "int"),
    };

    public static float Float(object? value) => value switch
    {
        float f => f,
        IConvertible c and not bool and not string => c.ToSingle(CultureInfo.InvariantCulture),
        _ => throw Bad(value, "float"),
    };

    public static void Count(object?[] args, int expected, string call)
    {
        if (args.Length != expected)
            throw new FormatException($"\"{call}\" takes {expected} arguments, got {args.Length}");
    }

    private static FormatException Bad(object? value, string type) =>
        new($"expected a {type}, got {value?.GetType().Name ?? "null"}");
}
