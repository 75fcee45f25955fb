using LaneSiege.Contract.Chat;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Tests.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Chat;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Cluster;

/// <summary>
/// On one node, a user holds a room with Bob and a chat, and Bob a chat too: what an end of the user's sessions must
/// close there, and what it must leave open.
/// </summary>
internal sealed record HeldSession(RoomClient Open, EventLog OpenLog, RoomClient Partner, EventLog PartnerLog, ChatClient Chat,
    List<ChatError> ChatEnds, ChatClient FriendChat)
{
    public static async Task<HeldSession> OpenAsync(TestCluster cluster, Uri node, TestUser user, string fullName)
    {
        var open = await cluster.RoomsAsync(node, user);
        var openLog = new EventLog(open);
        open.CreateRoom("held", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => open.InRoom, open);
        var (friend, friendName) = await cluster.PlayerAsync(node, "Bob", "#0002");
        var partner = await cluster.RoomsAsync(node, friend, "Bob");
        var partnerLog = new EventLog(partner);
        partner.JoinRoom("held");
        await Pump.UntilAsync(() => partner.InRoom && open.Players.Count == 2, open, partner);
        var chat = cluster.Chat(node, user);
        var chatEnds = new List<ChatError>();
        chat.Disconnected += chatEnds.Add;
        chat.Connect("1.0", fullName);
        var friendChat = cluster.Chat(node, friend);
        friendChat.Connect("1.0", friendName);
        await Poll.UntilAsync(() => chat.IsConnected && friendChat.IsConnected, "chat", () => { chat.Service(); friendChat.Service(); }, pauseMs: 5);
        return new HeldSession(open, openLog, partner, partnerLog, chat, chatEnds, friendChat);
    }

    /// <summary>What a new room connection of <paramref name="user"/> on <paramref name="node"/> is told first.</summary>
    public static async Task<IReadOnlyList<string>> FirstWordsAsync(Uri node, TestUser user)
    {
        using var rooms = new RoomClient(RoomClient.EndpointFor(node), _ => Task.FromResult<string?>(user.IdToken));
        var log = new EventLog(rooms);
        rooms.Connect("v1");
        await Pump.UntilAsync(() => log.Lines.Count == 1, rooms);
        return log.Lines;
    }

    /// <summary>The user's room and chat end as refused; Bob sees the user leave and stays in the room.</summary>
    public async Task EndedAsync()
    {
        await Pump.UntilAsync(() => OpenLog.Lines.Any(l => l.StartsWith("disconnected", StringComparison.Ordinal)), Open);
        await Poll.UntilAsync(() => ChatEnds.Count > 0, "the chat's end", Chat.Service, pauseMs: 5);
        await Pump.UntilAsync(() => PartnerLog.Has("player left 1"), Partner);
        Assert.Equal(["created", "joined", "player joined 2 Bob", "disconnected Unauthorized"], OpenLog.Lines);
        Assert.Equal([ChatError.Unauthorized], ChatEnds);
        Assert.True(Partner.IsConnected && Partner.InRoom);
    }
}
