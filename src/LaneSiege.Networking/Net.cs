using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Networking;

/// <summary>
/// The game's one door to the room service, for the current <see cref="GameHost"/>. Without an
/// installed network client it runs on the offline provider. Its <see cref="Events"/> are raised on the
/// frame loop; handlers of destroyed behaviours are skipped.
/// </summary>
public static class Net
{
    /// <summary>The current host's session (made, with its frame pump, on first use).</summary>
    public static NetSession Session
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("No current GameHost.");
            var session = NetSession.For(host);
            NetPump.Ensure(host);
            return session;
        }
    }

    /// <summary>The active room service (network client or offline provider).</summary>
    public static IRoomService Service => Session.Service;

    /// <summary>Install the network client for the current host.</summary>
    public static void UseNetwork(IRoomService network) => Session.UseNetwork(network);

    public static bool OfflineMode
    {
        get => Session.OfflineMode;
        set => Session.OfflineMode = value;
    }

    public static RoomConnectionState State => Service.State;

    public static bool IsConnected => Service.IsConnected;

    public static bool InLobby => Service.InLobby;

    public static bool InRoom => Service.InRoom;

    public static bool IsMasterClient => Service.IsMasterClient;

    public static int LocalActor => Service.LocalActor;

    public static int MasterActor => Service.MasterActor;

    /// <summary>Players in the current room; 0 outside a room.</summary>
    public static int PlayerCount => Session.PlayerCount;

    /// <summary>Players of the current room by actor number, the local one included.</summary>
    public static IReadOnlyList<RoomPlayer> Players => Service.Players;

    public static RoomInfo? CurrentRoom => Service.CurrentRoom;

    public static string GameVersion => Service.GameVersion;

    public static string NickName
    {
        get => Service.NickName;
        set => Service.NickName = value;
    }

    public static int SendRate
    {
        get => Service.SendRate;
        set => Service.SendRate = value;
    }

    public static int SerializationRate
    {
        get => Service.SerializationRate;
        set => Service.SerializationRate = value;
    }

    public static void Connect(string gameVersion) => Service.Connect(gameVersion);

    public static void Disconnect() => Service.Disconnect();

    public static void JoinLobby() => Service.JoinLobby();

    public static void LeaveLobby() => Service.LeaveLobby();

    public static void JoinRandomRoom() => Service.JoinRandomRoom();

    public static void JoinRoom(string name) => Service.JoinRoom(name);

    public static void CreateRoom(string name, RoomOptions options) => Service.CreateRoom(name, options);

    public static void LeaveRoom() => Service.LeaveRoom();

    public static void SetRoomVisible(bool visible) => Service.SetRoomVisible(visible);

    public static void SetRoomOpen(bool open) => Service.SetRoomOpen(open);

    /// <summary>Create a networked object from the registered template of that name, owned by the local player.</summary>
    public static SceneObject Instantiate(string templateName, Vector3 position, Quaternion rotation) =>
        Session.Instantiate(templateName, position, rotation);

    /// <summary>Destroy an object on every peer (owner, or master client for scene objects, only).</summary>
    public static void Destroy(SceneObject obj) => Session.Destroy(obj);

    /// <summary>The room events of the current host (connection, lobby, room, players), on the frame loop.</summary>
    public static RoomEvents Events => Session.Events;
}
