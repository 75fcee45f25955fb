using System.Globalization;
using LaneSiege.Server.Auth;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// Ends of sessions travel between the nodes: each node tells the others the account's new generation, so a token
/// that ended on one node stops working on all. A node whose subscription was broken forgets what it knew and
/// reads each account again, since news of the gap may be lost.
/// </summary>
public sealed class ClusterSessions
{
    private readonly ClusterNode _node;
    private readonly SessionGenerations _generations;
    private readonly ILogger _log;
    private readonly RedisChannel _channel;

    public ClusterSessions(ClusterNode node, SessionGenerations generations, ILogger log)
    {
        _node = node ?? throw new ArgumentNullException(nameof(node));
        _generations = generations ?? throw new ArgumentNullException(nameof(generations));
        _log = log;
        _channel = RedisChannel.Literal(node.Prefix + "sessions");
        node.Bus.Subscribe(_channel).OnMessage(m => Receive(m.Message));
        generations.Ended += Publish;
        node.SubscriptionRestored += generations.Forget;
    }

    private void Publish(string uid, long generation)
    {
        try
        {
            _node.Bus.Publish(_channel, _node.Id + "\n" + uid + "\n" + generation.ToString(CultureInfo.InvariantCulture), CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _log.LogWarning("End of sessions not told to the other nodes: {ExceptionType}", e.GetType().Name);
        }
    }

    private void Receive(RedisValue message)
    {
        var parts = ((string?)message ?? "").Split('\n');
        if (parts.Length == 3 && parts[0] != _node.Id && long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var generation))
            _generations.Apply(parts[1], generation);
    }
}
