namespace LaneSiege.Server.Auth;

/// <summary>The answer of an <see cref="IAttemptLimiter"/>: whether the attempt was counted, else how long until one may be; the stamp and id name it for a refund.</summary>
public readonly record struct Attempt(bool Allowed, TimeSpan RetryAfter, DateTimeOffset Stamp, long Id = 0);
