using LaneSiege.Contract.Auth;

namespace LaneSiege.Services.Auth;

/// <summary>The signed-in session of an <see cref="HttpAuthClient"/>: the user, the tokens, when the ID token expires and
/// when to refresh it, and the sign-in generation it belongs to.</summary>
internal sealed record ClientSession(AuthUser User, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt, DateTimeOffset RefreshAt, long Generation)
{
    public bool NeedsRefresh(DateTimeOffset now) => now >= RefreshAt;

    /// <summary>A session from an answer; <paramref name="known"/> fills what a refresh answer leaves out.</summary>
    public static ClientSession? From(SessionResponse r, AuthUser? known, long generation, AuthClientOptions options)
    {
        if (string.IsNullOrEmpty(r.IdToken) || string.IsNullOrEmpty(r.RefreshToken))
            return null;
        var uid = string.IsNullOrEmpty(r.Uid) ? known?.UserId : r.Uid;
        if (string.IsNullOrEmpty(uid))
            return null;
        var user = new AuthUser(uid, r.Email ?? known?.Email ?? string.Empty, r.DisplayName ?? known?.DisplayName ?? string.Empty, r.PhotoUrl ?? known?.PhotoUrl ?? string.Empty);
        var lifetime = TimeSpan.FromSeconds(r.ExpiresIn > 0 ? r.ExpiresIn : 3600);
        var margin = TimeSpan.FromTicks(Math.Min(options.RefreshMargin.Ticks, lifetime.Ticks / 4));
        var now = options.Time.GetUtcNow();
        return new ClientSession(user, r.IdToken, r.RefreshToken, now + lifetime, now + lifetime - margin, generation);
    }

    public override string ToString() => $"Session {{ User = {User.UserId} }}";
}
