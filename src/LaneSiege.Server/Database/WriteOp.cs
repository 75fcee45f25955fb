using System.Text.Json;

namespace LaneSiege.Server.Database;

/// <summary>One change of a write: the value at a path becomes <see cref="Leaves"/> (none removes it).</summary>
public sealed record WriteOp(DbPath Path, List<Leaf> Leaves, bool CheckRowOwner)
{
    /// <summary>Flattens and checks a value for <paramref name="path"/> on behalf of <paramref name="uid"/>.</summary>
    public static WriteOp For(string uid, DbPath path, JsonElement? value)
    {
        var checkOwner = AccessRules.CheckWrite(uid, path, value);
        var leaves = new List<Leaf>();
        if (value is { } v)
        {
            JsonTree.Flatten(path, v, leaves);
        }
        ValueShapes.Check(path, value);
        return new WriteOp(path, leaves, checkOwner);
    }
}
