namespace LaneSiege.Server.Database;

/// <summary>
/// One stored scalar of the tree. Besides its path and JSON text it carries the columns of the ordering index:
/// the collection two levels up, the child of that collection it belongs to, its own key, and its sort value.
/// </summary>
public sealed record Leaf(string Path, string Json, string? Collection, string? Child, string? Field, int SortRank, string? SortNumber, string? SortString)
{
    public const int RankFalse = 1;
    public const int RankTrue = 2;
    public const int RankNumber = 3;
    public const int RankString = 4;
}
