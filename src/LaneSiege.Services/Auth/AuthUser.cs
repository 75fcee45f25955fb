namespace LaneSiege.Services.Auth;

/// <summary>A signed-in user as the auth service knows it.</summary>
/// <param name="UserId">The stable user id; the profile record lives under it.</param>
/// <param name="Email">The account's e-mail address (empty for a games-service account without one).</param>
/// <param name="DisplayName">The display name, empty when none was set.</param>
/// <param name="PhotoUrl">The photo address, empty when none was set.</param>
public sealed record AuthUser(string UserId, string Email, string DisplayName, string PhotoUrl);
