using System.Globalization;

namespace LaneSiege.Game.Social;

/// <summary>
/// The one private message the game sends over chat: type, the recipient's display name (ignored by
/// receivers) and the coop room to join, joined with ";". Type 0 invites into a coop room.
/// </summary>
public readonly record struct InviteMessage(int Type, string DisplayName, string RoomName)
{
    /// <summary>Type of an invitation to a coop room.</summary>
    public const int CoopInvite = 0;

    /// <summary>The text as it is sent.</summary>
    public string ToText() => Type.ToString(CultureInfo.InvariantCulture) + ";" + DisplayName + ";" + RoomName;

    /// <summary>The room of a coop invitation: at least three fields and a first field of the integer 0; otherwise false.</summary>
    public static bool TryParseInvite(string text, out string roomName)
    {
        roomName = "";
        var fields = (text ?? "").Split(';');
        if (fields.Length < 3 || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) || type != CoopInvite)
            return false;
        roomName = fields[2];
        return true;
    }
}
