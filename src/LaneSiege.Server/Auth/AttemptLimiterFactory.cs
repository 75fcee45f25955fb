namespace LaneSiege.Server.Auth;

/// <summary>Makes the limiter named <paramref name="name"/> ("sign-in-pair", "sign-ups", …) of <paramref name="limit"/> attempts per <paramref name="window"/>.</summary>
public delegate IAttemptLimiter AttemptLimiterFactory(string name, int limit, TimeSpan window);
