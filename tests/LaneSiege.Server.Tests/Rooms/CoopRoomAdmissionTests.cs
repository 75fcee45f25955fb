/*
 * Tests who may enter a coop room, against a real server with real accounts. Host and friend are
 * mostly RoomClient instances driven by Pump.UntilAsync, while SweepAsync speaks the binary
 * protocol on a bare socket to send many joins quickly and collect the answers. The order matters:
 * the host must be in the room before inviting, and InviteAsync waits until the server has
 * recorded the invitation before anyone relies on it. The limit's window is passed by advancing
 * the server's clock.
 */
using System.Net;
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Rooms;
using MessagePack;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>
/// A coop room ("ROOM_" + the host's full name + "_" + 1000..9998) takes only the players its host invited, and
/// failed joins are limited, so guessing the room's name at speed neither finds nor takes the friend's seat.
/// </summary>
public sealed class CoopRoomAdmissionTests : IAsyncLifetime
{
    private TestServer _server = null!;
    /// <summary>
    /// Clients and sockets opened by the helpers; they are disposed before the server stops.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var o in _owned)
            o.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_stranger_sweeping_every_room_number_never_gets_in_and_the_invited_friend_still_does()
    {
        var host = await ConnectedAsync(await PlayerAsync("Host", "#0001"));
        var friend = await ConnectedAsync(await PlayerAsync("Friend", "#0002"));
        var stranger = await PlayerAsync("Eve", "#0003");
        // The upper bound of Next is exclusive, so the number lies in 1000..9998, the same 8999
        // numbers that the sweep tries.
        var room = "ROOM_Host#0001_" + Random.Shared.Next(1000, 9999);
        host.CreateRoom(room, new RoomOptions { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop });
        await Pump.UntilAsync(() => host.InRoom, host);
        await InviteAsync(host, room, "Friend#0002");

        // The attack: join every possible name as fast as the relay's message limit allows.
        var answers = await SweepAsync(stranger, Enumerable.Range(1000, 8999).Select(n => "ROOM_Host#0001_" + n).ToList());
        // The friend joins after the sweep from an account of their own, so this also shows that
        // the stranger's failures don't count against others.
        friend.JoinRoom(room);
        await Pump.UntilAsync(() => friend.InRoom && host.Players.Count == 2, host, friend);

        Assert.Equal(0, answers.Joined);
        // The first ten failures get an ordinary refusal and the remaining 8989 the limit's
        // answer. Together that is one answer for each of the 8999 joins.
        Assert.Equal(10, answers.Failed.Count(e => e != RoomError.TooManyAttempts));
        Assert.Equal(8999 - 10, answers.Failed.Count(e => e == RoomError.TooManyAttempts));
        Assert.Equal(2, Hub.FindRoom("v1", room)!.PlayerCount);
    }

    [Fact]
    public async Task Only_the_rooms_master_invites_and_only_the_invited_name_gets_in()
    {
        var host = await ConnectedAsync(await PlayerAsync("Host", "#0001"));
        var friend = await ConnectedAsync(await PlayerAsync("Friend", "#0002"));
        var stranger = await ConnectedAsync(await PlayerAsync("Eve", "#0003"));
        var logStranger = new EventLog(stranger);
        var logFriend = new EventLog(friend);
        // With three seats, one stays free after the friend joins, so the stranger's refusal can't
        // come from a full room.
        host.CreateRoom("ROOM_Host#0001_4242", new RoomOptions { MaxPlayers = 3, CleanupOnLeave = false, Type = RoomType.Coop });
        await Pump.UntilAsync(() => host.InRoom, host);

        stranger.JoinRoom("ROOM_Host#0001_4242");
        // Waits for the first refusal before the host invites anyone, so each of the two attempts
        // has its own line in the log.
        await Pump.UntilAsync(() => logStranger.Lines.Count > 0, host, stranger);
        await InviteAsync(host, "ROOM_Host#0001_4242", "Friend#0002");
        friend.JoinRoom("ROOM_Host#0001_4242");
        await Pump.UntilAsync(() => friend.InRoom, host, friend);

        // The guest is no master: its invitation of the stranger is denied and lets nobody in.
        friend.InviteToRoom("Eve#0003");
        stranger.JoinRoom("ROOM_Host#0001_4242");
        await Pump.UntilAsync(() => logStranger.Lines.Count > 1, host, friend, stranger);

        Assert.Equal(["join failed NotInvited", "join failed NotInvited"], logStranger.Lines);
        Assert.Equal(2, host.Players.Count);
        Assert.Contains("joined", logFriend.Lines);
    }

    [Fact]
    public async Task Failed_joins_are_refused_for_a_minute_after_the_limit_then_allowed_again()
    {
        var host = await ConnectedAsync(await PlayerAsync("Host", "#0001"));
        var user = await PlayerAsync("Friend", "#0002");
        host.CreateRoom("ROOM_Host#0001_5000", new RoomOptions { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop });
        await Pump.UntilAsync(() => host.InRoom, host);
        await InviteAsync(host, "ROOM_Host#0001_5000", "Friend#0002");

        // Ten wrong numbers, 1000 to 1009, use up the allowance, so the eleventh join is refused
        // although its name is right and the user is invited.
        var wrong = await SweepAsync(user, Enumerable.Range(0, 10).Select(n => "ROOM_Host#0001_" + (1000 + n)).Append("ROOM_Host#0001_5000").ToList());
        // One second more than the minute the refusal lasts.
        _server.Clock.Advance(TimeSpan.FromSeconds(61));
        var right = await SweepAsync(user, ["ROOM_Host#0001_5000"]);

        Assert.Equal([.. Enumerable.Repeat(RoomError.RoomNotFound, 10), RoomError.TooManyAttempts], wrong.Failed);
        Assert.Equal(1, right.Joined);
    }

    /// <summary>
    /// Signs up a user and stores both halves of the full name. "Host" and "#0001" give
    /// "Host#0001", the form that room names and invitations use.
    /// </summary>
    private async Task<TestUser> PlayerAsync(string name, string tag)
    {
        var user = await _server.SignUpAsync();
        var put = await _server.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}", $$"""{"username":"{{name}}","usernameID":"{{tag}}"}""");
        Assert.Equal(HttpStatusCode.OK, put.Status);
        return user;
    }

    /// <summary>
    /// The running server's own hub, so a test can look at the rooms as the server sees them and
    /// not through a client.
    /// </summary>
    private RelayHub Hub => _server.Running.Services.GetRequiredService<RelayHub>();

    // The invitation travels on the host's own connection; the friend hears of it later, over chat.
    private async Task InviteAsync(RoomClient host, string room, string fullName)
    {
        // The call gives nothing to await, so the hub is polled until the name is on the room's
        // list. The room must already exist, as the lookup is taken to be non-null.
        host.InviteToRoom(fullName);
        await Pump.UntilAsync(() => Hub.FindRoom("v1", room)!.IsInvited(fullName), host);
    }

    private Uri Endpoint => new UriBuilder(new Uri(_server.Running.Url, "realtime")) { Scheme = "ws" }.Uri;

    private async Task<RoomClient> ConnectedAsync(TestUser user)
    {
        var client = new RoomClient(Endpoint, _ => Task.FromResult<string?>(user.IdToken));
        // Registered before connecting, so the client is disposed even if the wait below fails.
        _owned.Add(client);
        client.Connect("v1");
        await Pump.UntilAsync(() => client.IsConnected, client);
        return client;
    }

    // A bare connection that sends the joins in frames of 100, forty frames a second (the relay's sustained
    // message rate), and reads every answer: one per join, until a join succeeds.
    private async Task<(int Joined, List<RoomError> Failed)> SweepAsync(TestUser user, IReadOnlyList<string> names)
    {
        var socket = new ClientWebSocket();
        _owned.Add(socket);
        await socket.ConnectAsync(Endpoint, CancellationToken.None);
        // The second argument counts the op code too: op, token, version and nickname make 4, and
        // a join with its name makes 2.
        var hello = new MessageWriter(RoomOp.Hello, 4);
        hello.Write(user.IdToken);
        hello.Write("v1");
        hello.Write("eve");
        await SendAsync(socket, [hello.ToArray()]);

        // Reading starts before the joins are sent, so answers are taken in while sending goes on
        // and don't pile up.
        var reading = ReadAnswersAsync(socket, names.Count);
        // 8999 names make 90 frames, the last holding 99. With a pause of 25 ms after each, the
        // full sweep takes at least 2.25 s.
        for (var i = 0; i < names.Count; i += 100)
        {
            var batch = names.Skip(i).Take(100).Select(n =>
            {
                var m = new MessageWriter(RoomOp.JoinRoom, 2);
                m.Write(n);
                return m.ToArray();
            }).ToList();
            await SendAsync(socket, batch);
            await Task.Delay(25);
        }

        return await reading;
    }

    private static Task SendAsync(ClientWebSocket socket, List<byte[]> messages)
    {
        byte[]? frame = null;
        // Only the last frame handed over is kept, so the size limit is set to the maximum to have
        // all messages packed into one.
        FrameBuilder.Pack(messages, int.MaxValue, f => frame = f);
        return socket.SendAsync(frame!, WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    /// <summary>
    /// Counts joins and failures until a join succeeds, the expected number of answers has arrived,
    /// or the server closes the socket. In the last case it returns what it has so far.
    /// </summary>
    private static async Task<(int Joined, List<RoomError> Failed)> ReadAnswersAsync(ClientWebSocket socket, int expected)
    {
        var failed = new List<RoomError>();
        var joined = 0;
        var buffer = new byte[256 * 1024];
        // Covers the whole read, not one receive. When it runs out the receive throws, so a
        // missing answer fails the test and doesn't hang it.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (joined == 0 && failed.Count + joined < expected)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may arrive in pieces, so each is placed after the bytes already
                // received; a whole message must fit in the buffer.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), deadline.Token);
                length += result.Count;
            }
            while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
                break;
            var reader = new MessagePackReader(buffer.AsMemory(0, length));
            // A frame is an array of messages, and each message is an array that starts with its
            // op code.
            var count = reader.ReadArrayHeader();
            for (var i = 0; i < count; i++)
            {
                var fields = reader.ReadArrayHeader();
                var op = reader.ReadInt32();
                if (op == RoomOp.JoinedRoom)
                    joined++;
                if (op == RoomOp.JoinFailed)
                {
                    // The error is the second field after the op code, so the first is read and
                    // dropped.
                    reader.ReadInt32();
                    failed.Add((RoomError)reader.ReadInt32());
                    fields -= 2;
                }

                // Skips the fields not yet read, or the next message would be read from the wrong
                // place. The count starts at 1 for the op code: a failed join of four fields has 4
                // - 2 = 2 left in the count, so one field is skipped.
                for (var f = 1; f < fields; f++)
                    reader.Skip();
            }
        }

        return (joined, failed);
    }
}
