using System.Collections.Concurrent;

namespace LaneSiege.Server.Auth;

/// <summary>One-time games-service codes: 256 random bits, valid five minutes, usable once. Kept in memory as hashes.</summary>
public sealed class GamesCodes(TimeProvider time) : IGamesCodeStore
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, (string DeviceId, DateTimeOffset Expires)> _codes = new(StringComparer.Ordinal);

    public string Issue(string deviceId)
    {
        var now = time.GetUtcNow();
        foreach (var (hash, entry) in _codes)
        {
            if (entry.Expires <= now)
            {
                _codes.TryRemove(hash, out _);
            }
        }
        var code = TokenService.NewSecret();
        _codes[TokenService.HashSecret(code)] = (deviceId, now + Lifetime);
        return code;
    }

    public Task<string> IssueAsync(string deviceId) => Task.FromResult(Issue(deviceId));

    public Task<string?> RedeemAsync(string code) => Task.FromResult(Redeem(code));

    /// <summary>The device a code was issued to; the code is spent whether or not it was still valid.</summary>
    public string? Redeem(string code)
    {
        if (!_codes.TryRemove(TokenService.HashSecret(code), out var entry))
        {
            return null;
        }
        return entry.Expires > time.GetUtcNow() ? entry.DeviceId : null;
    }
}
