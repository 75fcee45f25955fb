using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>Everything a client raised, as short lines in order.</summary>
public sealed class EventLog
{
    private readonly List<string> _lines = [];

    public EventLog(IRoomService client)
    {
        client.ConnectedToServer += () => Add("connected");
        client.Disconnected += e => Add("disconnected " + e);
        client.JoinedLobby += () => Add("lobby");
        client.CreatedRoom += () => Add("created");
        client.JoinedRoom += () => Add("joined");
        client.LeftRoom += () => Add("left");
        client.CreateRoomFailed += e => Add("create failed " + e);
        client.JoinRoomFailed += e => Add("join failed " + e);
        client.JoinRandomFailed += e => Add("random failed " + e);
        client.PlayerJoined += p => Add($"player joined {p.ActorNumber} {p.NickName}");
        client.PlayerLeft += p => Add($"player left {p.ActorNumber}");
        client.MasterClientSwitched += p => Add($"master {p.ActorNumber}");
        client.RoomChanged += r => Add($"room visible={r.IsVisible} open={r.IsOpen}");
        client.RemoteCallReceived += m => Add($"call {m.ViewId} {m.Method} from {m.SenderActor}: {string.Join(",", m.Args.Select(Show))}");
        client.StreamReceived += m => Add($"stream {m.ViewId} from {m.SenderActor}: {string.Join(",", m.Values.Select(Show))}");
        client.ObjectCreated += m => Add($"create {m.ViewId} {m.TemplateName} by {m.OwnerActor} at {m.Position}");
        client.ObjectDestroyed += m => Add($"destroy {m.ViewId} by {m.SenderActor}");
    }

    public IReadOnlyList<string> Lines => _lines;

    public bool Has(string line) => _lines.Contains(line);

    public List<string> StartingWith(string prefix) => _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    private void Add(string line) => _lines.Add(line);

    private static string Show(object? v) => v switch
    {
        null => "null",
        int[] a => "[" + string.Join(" ", a) + "]",
        float[] a => "[" + string.Join(" ", a) + "]",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
