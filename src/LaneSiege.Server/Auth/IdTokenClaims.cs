namespace LaneSiege.Server.Auth;

/// <summary>What a verified ID token says: whose it is, of which session generation, and when its password was last proved (0: not in this session).</summary>
public sealed record IdTokenClaims(string Uid, long Generation, long AuthTime);
