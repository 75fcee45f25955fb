using System.Globalization;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Http;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// Games codes every node shares: the hash of each code is a key in Redis holding its device and expiry, gone
/// after the code's lifetime and taken in one step when redeemed, so a code works once on any node.
/// </summary>
public sealed class RedisGamesCodes(ClusterNode node, TimeProvider time) : IGamesCodeStore
{
    public async Task<string> IssueAsync(string deviceId)
    {
        var code = TokenService.NewSecret();
        var expires = (time.GetUtcNow() + GamesCodes.Lifetime).UtcTicks.ToString(CultureInfo.InvariantCulture);
        await Run(() => node.Db.StringSetAsync(Key(code), expires + "|" + deviceId, GamesCodes.Lifetime)).ConfigureAwait(false);
        return code;
    }

    public async Task<string?> RedeemAsync(string code)
    {
        var entry = (string?)await Run(() => node.Db.StringGetDeleteAsync(Key(code))).ConfigureAwait(false);
        var bar = entry?.IndexOf('|', StringComparison.Ordinal) ?? -1;
        if (entry is null || bar < 0 || !long.TryParse(entry.AsSpan(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires))
        {
            return null;
        }
        return expires > time.GetUtcNow().UtcTicks ? entry[(bar + 1)..] : null;
    }

    private RedisKey Key(string code) => node.Prefix + "games-code:" + TokenService.HashSecret(code);

    private static async Task<T> Run<T>(Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            throw new ApiException(503, ErrorCodes.Busy, "the server is busy; try again in a moment") { RetryAfterSeconds = 5 };
        }
    }
}
