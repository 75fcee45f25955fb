namespace LaneSiege.Server.Auth;

/// <summary>
/// Counts attempts per key within a sliding window and refuses a key that reached its limit until its oldest
/// attempt leaves the window. An attempt is counted in one step with the check, before the work it guards, so
/// parallel requests cannot all pass the check before any of them is counted.
/// </summary>
public interface IAttemptLimiter
{
    /// <summary>Counts one attempt for <paramref name="key"/> unless it reached the limit; the answer tells which, and how long to wait.</summary>
    ValueTask<Attempt> TryAcquireAsync(string key);

    /// <summary>Takes back an attempt counted by <see cref="TryAcquireAsync"/> (the guarded work turned out not to count).</summary>
    ValueTask RefundAsync(string key, Attempt attempt);

    /// <summary>Forgets every attempt of <paramref name="key"/>.</summary>
    ValueTask ClearAsync(string key);
}
