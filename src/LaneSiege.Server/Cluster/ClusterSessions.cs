using System.Data.Common;
using System.Globalization;
using LaneSiege.Server.Auth;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// Ends of sessions travel between the nodes: each node tells the others the account's new generation, so a token
/// that ended on one node stops working on all. While the subscription is broken, ends told meanwhile are lost, but
/// each end is also in the accounts table: the node relies on nothing it knew and reads each session at its use, and
/// once the subscription is back it reads every account it knows again, so that the connections of sessions that
/// ended meanwhile end too.
/// </summary>
public sealed class ClusterSessions
{
    // Accounts read again per query: well within the bound parameters both storages allow.
    private const int ReadBatch = 500;

    private readonly ClusterNode _node;
    private readonly SessionGenerations _generations;
    private readonly AccountStore _accounts;
    private readonly ILogger _log;
    private readonly RedisChannel _channel;
    private int _reading;

    public ClusterSessions(ClusterNode node, SessionGenerations generations, AccountStore accounts, ILogger log)
    {
        _node = node ?? throw new ArgumentNullException(nameof(node));
        _generations = generations ?? throw new ArgumentNullException(nameof(generations));
        _accounts = accounts ?? throw new ArgumentNullException(nameof(accounts));
        _log = log;
        _channel = RedisChannel.Literal(node.Prefix + "sessions");
        node.Bus.Subscribe(_channel).OnMessage(m => Receive(m.Message));
        generations.Ended += Publish;
        node.SubscriptionLost += () => generations.Doubt();
        node.SubscriptionRestored += () => _ = ReadAgainAsync();

        // A reading that failed is tried again while Redis answers.
        node.Renewing += () =>
        {
            if (generations.InDoubt)
                _ = ReadAgainAsync();
        };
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

    private async Task ReadAgainAsync()
    {
        if (Interlocked.Exchange(ref _reading, 1) != 0)
            return;
        try
        {
            // In doubt again from here: an end told before the subscription listened again is only in the table.
            var mark = _generations.Doubt();

            // The ping travels behind the subscription's own commands: once it answers, ends told are heard.
            await _node.Bus.PingAsync().ConfigureAwait(false);
            foreach (var uids in _generations.Accounts.Chunk(ReadBatch))
            {
                var stored = await _accounts.GenerationsAsync(uids).ConfigureAwait(false);
                foreach (var uid in uids)
                    _generations.Apply(uid, stored.TryGetValue(uid, out var generation) ? generation : SessionGenerations.Deleted);
            }

            _generations.Trust(mark);
        }
        catch (Exception e) when (e is DbException or RedisException or TimeoutException)
        {
            _log.LogWarning("Sessions not read again after Redis came back; each is read at its use meanwhile: {ExceptionType}", e.GetType().Name);
        }
        finally
        {
            Volatile.Write(ref _reading, 0);
        }
    }
}
