/*
 * Turns the events a room client raises into short text lines that tests compare word for word, so
 * changing the wording here changes what those tests expect. The constructor subscribes one
 * handler per event, and events raised before a log is built are missing from it. Marker calls go
 * into a separate set, so Pump.SettledAsync can wait on them without disturbing the expected
 * lines.
 */
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>Everything a client raised, as short lines in order.</summary>
public sealed class EventLog
{
    private readonly List<string> _lines = [];
    /// <summary>
    /// Keyed by round as well as actor: Pump numbers its rounds from one shared counter, so a
    /// marker left from an earlier settle cannot satisfy a later one.
    /// </summary>
    private readonly HashSet<(int Actor, int Round)> _markers = [];

    public EventLog(IRoomService client)
    {
        client.Events.ConnectedToServer += () => Add("connected");
        client.Events.Disconnected += e => Add("disconnected " + e);
        client.Events.JoinedLobby += () => Add("lobby");
        client.Events.CreatedRoom += () => Add("created");
        client.Events.JoinedRoom += () => Add("joined");
        client.Events.LeftRoom += () => Add("left");
        client.Events.CreateRoomFailed += e => Add("create failed " + e);
        client.Events.JoinRoomFailed += e => Add("join failed " + e);
        client.Events.JoinRandomFailed += e => Add("random failed " + e);
        client.Events.PlayerJoined += p => Add($"player joined {p.ActorNumber} {p.NickName}");
        client.Events.PlayerLeft += p => Add($"player left {p.ActorNumber}");
        client.Events.MasterClientSwitched += p => Add($"master {p.ActorNumber}");
        client.Events.RoomChanged += r => Add($"room visible={r.IsVisible} open={r.IsOpen}");
        // A marker carries its round as the first argument, converted to int whatever number type
        // it arrives as.
        client.Events.RemoteCallReceived += m =>
        {
            if (m.Method == Pump.Marker)
                _markers.Add((m.SenderActor, Convert.ToInt32(m.Args[0], System.Globalization.CultureInfo.InvariantCulture)));
            else
                Add($"call {m.ViewId} {m.Method} from {m.SenderActor}: {string.Join(",", m.Args.Select(Show))}");
        };
        client.Events.StreamReceived += m => Add($"stream {m.ViewId} from {m.SenderActor}: {string.Join(",", m.Values.Select(Show))}");
        client.Events.ObjectCreated += m => Add($"create {m.ViewId} {m.TemplateName} by {m.OwnerActor} at {m.Position}");
        client.Events.ObjectDestroyed += m => Add($"destroy {m.ViewId} by {m.SenderActor}");
    }

    public IReadOnlyList<string> Lines => _lines;

    public bool Has(string line) => _lines.Contains(line);

    /// <summary>Whether the marker call of <paramref name="round"/> from <paramref name="actor"/> came (see <see cref="Pump.SettledAsync"/>).</summary>
    public bool HasMarker(int actor, int round) => _markers.Contains((actor, round));

    public List<string> StartingWith(string prefix) => _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    private void Add(string line) => _lines.Add(line);

    /// <summary>
    /// Arrays get brackets and spaces, so they stay apart from the commas between arguments: 1.5f,
    /// "x", {4, 5} and null join to "1.5,x,[4 5],null".
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        int[] a => "[" + string.Join(" ", a) + "]",
        float[] a => "[" + string.Join(" ", a) + "]",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
