using LaneSiege.Engine.Storage;

namespace LaneSiege.Game.Profile;

/// <summary>The profile record's JSON form: thirteen keys in field order, nested objects for the slots and units.</summary>
public static class ProfileJson
{
    /// <summary>The record as one compact JSON object.</summary>
    public static string ToJson(PlayerUser user) => JsonRecords.ToJson(user, ProfileJsonContext.Default.PlayerUser);

    /// <summary>
    /// A new record from a stored object: missing keys keep the new-player values (a record without a tag gets a
    /// freshly drawn one), unknown keys are ignored. Null when the text is empty or not a JSON object of that form.
    /// </summary>
    public static PlayerUser? FromJson(string? json) => JsonRecords.FromJson(json, ProfileJsonContext.Default.PlayerUser);
}
