using System.Globalization;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Game.Social;

/// <summary>Names and options of the three kinds of room the menu opens.</summary>
public static class RoomNames
{
    /// <summary>Only peers of the same version meet.</summary>
    public const string GameVersion = "v1";

    /// <summary>"Room", a number 0 to 999 and the signed-in user's id.</summary>
    public static string Random(int number, string userId) =>
        "Room" + number.ToString(CultureInfo.InvariantCulture) + userId;

    /// <summary>"ROOM_", the full name, "_" and a number 1000 to 9998.</summary>
    public static string Coop(string username, string usernameID, int number) =>
        "ROOM_" + username + usernameID + "_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>"TUTORIAL_", the full name, "_" and a number 1000 to 9998.</summary>
    /// <summary>How every tutorial room's name begins.</summary>
    public const string TutorialPrefix = "TUTORIAL_";

    public static string Tutorial(string username, string usernameID, int number) =>
        TutorialPrefix + username + usernameID + "_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Two players, found by random joins; a leaver's calls and objects go with it.</summary>
    public static RoomOptions RandomOptions { get; } = new() { MaxPlayers = 2, IsVisible = true, IsOpen = true, CleanupOnLeave = true, Type = RoomType.PvP };

    /// <summary>
    /// Two friends; a leaver's calls and objects stay. The room type keeps random searches out, although
    /// the room is visible and open.
    /// </summary>
    public static RoomOptions CoopOptions { get; } = new() { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop };

    /// <summary>One player; a leaver's calls and objects stay.</summary>
    public static RoomOptions TutorialOptions { get; } = new() { MaxPlayers = 1, CleanupOnLeave = false, Type = RoomType.Tutorial };
}
