using System.Globalization;
using System.Numerics;
using System.Text;
using LaneSiege.Contract.Rooms;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Desktop;

/// <summary>
/// A room service that passes everything to another one and counts the outcome calls of a match
/// (damage and heals, shots, lane ends, start and end) it sends and receives, up to the end of the
/// match, so that a headless run can show which peer decided what. Received calls from a peer other than
/// the master client are counted apart.
/// </summary>
internal sealed class TalliedRoomService : IRoomService
{
    private static IReadOnlyList<string> Counted => RemoteCalls.Outcome;

    private const string EndCall = RemoteCalls.GameIsOver;

    private readonly IRoomService _inner;
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _received = new(StringComparer.Ordinal);
    private bool _sentEnd;
    private bool _receivedEnd;

    public TalliedRoomService(IRoomService inner)
    {
        _inner = inner;
        inner.Events.RemoteCallReceived += OnCall;
    }

    /// <summary>Every message sent (calls, stream ticks, creations and destructions), for the message rate.</summary>
    public long MessagesSent { get; private set; }

    /// <summary>Counted calls received from a peer that was not the master client at the time.</summary>
    public int ReceivedFromNonMaster { get; private set; }

    /// <summary>"wire: sent:NAME=N … received:NAME=N … received-from-non-master=N messages-sent=N".</summary>
    public string Line()
    {
        var line = new StringBuilder("wire:");
        foreach (var name in Counted)
        {
            line.Append(CultureInfo.InvariantCulture, $" sent:{name}={_sent.GetValueOrDefault(name)}");
        }

        foreach (var name in Counted)
        {
            line.Append(CultureInfo.InvariantCulture, $" received:{name}={_received.GetValueOrDefault(name)}");
        }

        line.Append(CultureInfo.InvariantCulture, $" received-from-non-master={ReceivedFromNonMaster} messages-sent={MessagesSent}");
        return line.ToString();
    }

    private void OnCall(RemoteCallMessage call)
    {
        // Only what came before the end of the match: the relay keeps one sender's calls in order.
        if (_receivedEnd || !Counted.Contains(call.Method))
        {
            return;
        }

        _received[call.Method] = _received.GetValueOrDefault(call.Method) + 1;
        if (call.SenderActor != _inner.MasterActor)
        {
            ReceivedFromNonMaster++;
        }

        _receivedEnd = call.Method == EndCall;
    }

    public void SendRemoteCall(int viewId, string method, RemoteReceivers receivers, bool buffered, object?[] args)
    {
        if (!_sentEnd && Counted.Contains(method))
        {
            _sent[method] = _sent.GetValueOrDefault(method) + 1;
            _sentEnd = method == EndCall;
        }

        MessagesSent++;
        _inner.SendRemoteCall(viewId, method, receivers, buffered, args);
    }

    public bool IsOffline => _inner.IsOffline;

    public RoomConnectionState State => _inner.State;

    public bool IsConnected => _inner.IsConnected;

    public bool InLobby => _inner.InLobby;

    public bool InRoom => _inner.InRoom;

    public string GameVersion => _inner.GameVersion;

    public int SendRate
    {
        get => _inner.SendRate;
        set => _inner.SendRate = value;
    }

    public int SerializationRate
    {
        get => _inner.SerializationRate;
        set => _inner.SerializationRate = value;
    }

    public string NickName
    {
        get => _inner.NickName;
        set => _inner.NickName = value;
    }

    public RoomInfo? CurrentRoom => _inner.CurrentRoom;

    public int LocalActor => _inner.LocalActor;

    public int MasterActor => _inner.MasterActor;

    public bool IsMasterClient => _inner.IsMasterClient;

    public IReadOnlyList<RoomPlayer> Players => _inner.Players;

    public void Connect(string gameVersion) => _inner.Connect(gameVersion);

    public void Disconnect() => _inner.Disconnect();

    public void JoinLobby() => _inner.JoinLobby();

    public void LeaveLobby() => _inner.LeaveLobby();

    public void JoinRandomRoom() => _inner.JoinRandomRoom();

    public void JoinRoom(string name) => _inner.JoinRoom(name);

    public void CreateRoom(string name, RoomOptions options) => _inner.CreateRoom(name, options);

    public void LeaveRoom() => _inner.LeaveRoom();

    public void SetRoomVisible(bool visible) => _inner.SetRoomVisible(visible);

    public void SetRoomOpen(bool open) => _inner.SetRoomOpen(open);

    public void InviteToRoom(string fullName) => _inner.InviteToRoom(fullName);

    public void SendStream(int viewId, object?[] values)
    {
        MessagesSent++;
        _inner.SendStream(viewId, values);
    }

    public void SendCreation(int viewId, string templateName, Vector3 position, Quaternion rotation)
    {
        MessagesSent++;
        _inner.SendCreation(viewId, templateName, position, rotation);
    }

    public void SendDestruction(int viewId)
    {
        MessagesSent++;
        _inner.SendDestruction(viewId);
    }

    public void Service(double now) => _inner.Service(now);

    public void Dispose() => _inner.Dispose();

    public RoomEvents Events => _inner.Events;
}
