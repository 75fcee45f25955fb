namespace LaneSiege.Contract.Database;

/// <summary>Error codes of database answers that the game tells apart.</summary>
public static class DatabaseErrorCode
{
    /// <summary>A profile write refused (409) because its name and tag belong to another account.</summary>
    public const int FullNameTaken = 208;
}
