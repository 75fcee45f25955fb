/*
 * Links the chat of this node to the other nodes through Redis, using pub/sub for news and
 * expiring keys for presence. Publish, SendTo and Renew queue their commands without waiting for
 * replies, while PresencesAsync awaits its answer. Incoming messages from both subscriptions pass
 * through Receive and Decode to the Received event. The presence text and the message layout are
 * each written and read here, so both sides of either format must change together.
 */
using System.Buffers;
using System.Globalization;
using LaneSiege.Server.Chat;
using MessagePack;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// Chat between the nodes over Redis: news for all on one channel, private messages on each node's own channel
/// (both read in order), and each online user's presence ("node|connection|status") in a key that lives
/// <see cref="ClusterNode.Lifetime"/> unless its node renews it.
/// </summary>
public sealed class RedisChatBackplane : IChatBackplane
{
    // KEYS: presence. ARGV: "node|connection|".
    private const string ForgetScript = """
        local v = redis.call('GET', KEYS[1])
        if v and string.sub(v, 1, #ARGV[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end
        return 1
        """;

    private readonly ClusterNode _node;
    private readonly ILogger _log;
    private readonly RedisChannel _all;

    public RedisChatBackplane(ClusterNode node, ILogger log)
    {
        _node = node ?? throw new ArgumentNullException(nameof(node));
        _log = log;
        _all = RedisChannel.Literal(node.Prefix + "chat");
        // Each subscription has its own queue, handled one message at a time; order holds within a
        // channel but not between the two.
        node.Bus.Subscribe(_all).OnMessage(m => Receive(m.Message));
        node.Bus.Subscribe(NodeChannel(node.Id)).OnMessage(m => Receive(m.Message));
        node.Renewing += () => Renewing?.Invoke();
    }

    public string NodeId => _node.Id;

    public event Action<ChatNews>? Received;

    public event Action? Renewing;

    /// <summary>
    /// Writes or removes the presence key before announcing the news, so a node that reacts by
    /// looking the user up finds the new state. Renamed and Private touch no key. This node
    /// subscribes to the shared channel too, so its own news also comes back through Received,
    /// carrying its own name in Node.
    /// </summary>
    public void Publish(ChatNews news)
    {
        ArgumentNullException.ThrowIfNull(news);
        Try(() =>
        {
            var key = PresenceKey(news.User);
            if (news.Kind is ChatNewsKind.Entered or ChatNewsKind.StatusSet)
                _node.Db.StringSet(key, Presence(news), _node.Lifetime, flags: CommandFlags.FireAndForget);
            else if (news.Kind == ChatNewsKind.Left)
                _node.Db.ScriptEvaluate(ForgetScript, [key], [Owner(news)], CommandFlags.FireAndForget);
            _node.Bus.Publish(_all, Encode(news), CommandFlags.FireAndForget);
        });
    }

    public void SendTo(string node, ChatNews news) =>
        Try(() => _node.Bus.Publish(NodeChannel(node), Encode(news), CommandFlags.FireAndForget));

    /// <summary>
    /// Writes the full value again instead of only extending the expiry, which also recreates a key
    /// that has already expired.
    /// </summary>
    public void Renew(IReadOnlyList<ChatNews> online)
    {
        ArgumentNullException.ThrowIfNull(online);
        Try(() =>
        {
            foreach (var news in online)
                _node.Db.StringSet(PresenceKey(news.User), Presence(news), _node.Lifetime, flags: CommandFlags.FireAndForget);
        });
    }

    public async Task<IReadOnlyDictionary<string, ChatPresence>> PresencesAsync(IReadOnlyCollection<string> users)
    {
        ArgumentNullException.ThrowIfNull(users);
        var names = users.ToArray();
        var values = await _node.Db.StringGetAsync([.. names.Select(PresenceKey)]).ConfigureAwait(false);
        var found = new Dictionary<string, ChatPresence>(StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++)
        {
            // Values come back in the order of the names, with null for a missing key. Anything
            // but three parts with two valid numbers is left out of the result.
            var parts = ((string?)values[i])?.Split('|');
            if (parts is [var node, var connection, var status]
                && long.TryParse(connection, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)
                && int.TryParse(status, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                found[names[i]] = new ChatPresence(node, c, s);
        }

        return found;
    }

    /// <summary>
    /// A throw skips the rest of the action, so a failed presence write in Publish also leaves the
    /// news unsent.
    /// </summary>
    private void Try(Action send)
    {
        try
        {
            send();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Presences heal at the next renewal; news of the gap is lost, as on a dropped connection.
            _log.LogWarning("Chat news not sent to the other nodes: {ExceptionType}", e.GetType().Name);
        }
    }

    private void Receive(RedisValue message)
    {
        ChatNews? news;
        try
        {
            // A null message becomes an empty array, on which Decode throws, so it is dropped like
            // any malformed one.
            news = Decode((byte[]?)message ?? []);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidCastException or OverflowException)
        {
            news = null;
        }

        if (news is not null)
            Received?.Invoke(news);
    }

    private static byte[] Encode(ChatNews news)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(7);
        w.Write((int)news.Kind);
        w.Write(news.Node);
        w.Write(news.User);
        w.Write(news.Connection);
        w.Write(news.Status);
        w.Write(news.Text);
        w.Write(news.From);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static ChatNews? Decode(byte[] bytes)
    {
        var r = new MessagePackReader(bytes);
        if (r.ReadArrayHeader() != 7)
            return null;
        // Fields carry no names, so they must be read in exactly the order Encode writes them.
        var kind = (ChatNewsKind)r.ReadInt32();
        var node = r.ReadString() ?? "";
        var user = r.ReadString() ?? "";
        var connection = r.ReadInt64();
        var status = r.ReadInt32();
        var text = r.ReadString() ?? "";
        var from = r.ReadString() ?? "";
        return Enum.IsDefined(kind) ? new ChatNews(kind, node, user, connection, status, text, from) : null;
    }

    private static string Presence(ChatNews news) => Owner(news) + news.Status.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The closing bar makes the script's prefix test exact: "a|1|" does not match "a|12|0", so a
    /// late Left cannot remove the presence of a newer connection.
    /// </summary>
    private static string Owner(ChatNews news) => news.Node + "|" + news.Connection.ToString(CultureInfo.InvariantCulture) + "|";

    private RedisKey PresenceKey(string user) => _node.Prefix + "chat:user:" + user;

    private RedisChannel NodeChannel(string node) => RedisChannel.Literal(_node.Prefix + "chat:node:" + node);
}
