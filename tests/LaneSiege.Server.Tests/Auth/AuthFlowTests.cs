/*
 * Tests the account endpoints over HTTP, from sign-up to deletion, on a test server started afresh
 * in each test. SignUpAsync gives an account with its ID and refresh tokens; later requests pass
 * the ID token for operations on that user and send refresh tokens in the body. Answers are judged
 * by status and by numeric error code, which clients rely on to tell failures apart. Mail is read
 * back through the server's delivery queue, and one test reaches into the account store to prepare
 * a state that HTTP cannot produce.
 */
using System.Net;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Auth;

public sealed class AuthFlowTests
{
    /// <summary>
    /// Runs the whole life of an account once per entry in Providers.All, so the providers must
    /// behave alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Sign_up_sign_in_refresh_profile_sign_out_and_delete(string provider)
    {
        await using var s = await TestServer.StartAsync(provider);
        var email = $"Mixed.Case{Guid.NewGuid():N}@Example.com";
        var user = await s.SignUpAsync(email, "first-pass");

        // Addresses compare case-insensitively.
        var signIn = await s.PostJsonAsync("auth/signIn", new { email = email.ToUpperInvariant(), password = "first-pass" });
        Assert.Equal(HttpStatusCode.OK, signIn.Status);
        Assert.Equal(user.Uid, signIn.Str("uid"));
        Assert.Equal(3600, signIn.Json.GetProperty("expiresIn").GetInt32());
        // Code 8 means the address is taken; the lower-case spelling must collide with the
        // mixed-case one that signed up.
        Assert.Equal(8, (await s.PostJsonAsync("auth/signUp", new { email = email.ToLowerInvariant(), password = "other-pass" })).ErrorCode);

        var profile = await s.PostJsonAsync("auth/updateProfile", new { displayName = "Alice", photoUrl = "https://example.com/a.png" }, user.IdToken);
        Assert.Equal("Alice", profile.Str("displayName"));
        Assert.Equal("https://example.com/a.png", profile.Str("photoUrl"));

        // A refresh rotates: the new token works, the old one no longer does.
        var refreshed = await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        // The name was set after the original tokens were issued, so the refresh has to read the
        // current profile.
        Assert.Equal("Alice", refreshed.Str("displayName"));
        Assert.NotEqual(user.RefreshToken, refreshed.Str("refreshToken"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken })).Status);

        // Sign-out revokes every refresh token of the account.
        var latest = refreshed.Str("refreshToken");
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signOut", new { refreshToken = latest }, refreshed.Str("idToken"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = latest })).Status);
        // This token came from the separate sign-in above, so signing out with one token ends the
        // other session too.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = signIn.Str("refreshToken") })).Status);

        // Deletion ends the account: its ID token and its address are free again.
        var again = await s.PostJsonAsync("auth/signIn", new { email, password = "first-pass" });
        var token = again.Str("idToken");
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, "auth/user", null, token)).Status);
        // The ID token is far from its 3600 s expiry, so it is refused because the account is gone
        // and not because of its age.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, token)).Status);
        Assert.Equal(12, (await s.PostJsonAsync("auth/signIn", new { email, password = "first-pass" })).ErrorCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = again.Str("refreshToken") })).Status);
    }

    /// <summary>
    /// Each row is operation, email, password and expected code: 37 for a missing email, 38 for a
    /// missing password, 11 for a malformed address, 23 for a weak password, 8 for a taken address
    /// and 12 for wrong credentials. The rows also fix the order of checks: a taken address with a
    /// seven-character password answers 23, not 8.
    /// </summary>
    public static TheoryData<string, string?, string?, int> CredentialErrors => new()
    {
        { "signUp", null, "secret-12", 37 },
        { "signUp", "", "secret-12", 37 },
        { "signUp", "a@example.com", null, 38 },
        { "signUp", "a@example.com", "", 38 },
        { "signUp", "not-an-address", "secret-12", 11 },
        { "signUp", "a@b", "secret-12", 11 },
        { "signUp", "two@@example.com", "secret-12", 11 },
        { "signUp", "fresh@example.com", "12345", 23 },
        { "signUp", "taken@example.com", "1234567", 23 },
        { "signUp", "taken@example.com", "secret-12", 8 },
        { "signUp", "TAKEN@example.com", "secret-12", 8 },
        { "signIn", "taken@example.com", "wrong-one", 12 },
        // No account and a wrong password answer alike, so sign-in tells nobody which addresses exist.
        { "signIn", "nobody@example.com", "secret-12", 12 },
        { "signIn", null, "secret-12", 37 },
        { "signIn", "taken@example.com", null, 38 },
        { "signIn", "bad address", "secret-12", 11 },
    };

    [Theory]
    [MemberData(nameof(CredentialErrors))]
    public async Task Credential_errors_answer_their_codes(string operation, string? email, string? password, int code)
    {
        await using var s = await TestServer.StartAsync();
        // Gives the "taken" rows an account to collide with, and the wrong-password row a real
        // password to miss.
        await s.SignUpAsync("taken@example.com", "right-pass");
        var a = await s.PostJsonAsync("auth/" + operation, new { email, password });
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.Equal(code, a.ErrorCode);
    }

    /// <summary>
    /// Length is counted in code points, not UTF-16 units. Eight emoji are 8 code points in 16
    /// units and pass, while four emoji are 8 units but only 4 code points and fail. "abc12345" is
    /// long enough and is refused as common, and "PassWord1" shows that the comparison ignores
    /// case.
    /// </summary>
    [Fact]
    public async Task New_passwords_need_eight_code_points_and_not_a_common_one_on_sign_up_and_reset()
    {
        await using var s = await TestServer.StartAsync();
        // The login form enables LOG IN at 8 characters: a shorter password would lock its account out.
        var cases = new[]
        {
            ("q7w2k9x4", true), ("abcd12345x", true), ("abc1234", false), ("abc12345", false), ("abcde", false),
            ("\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642\U0001F642", true),
            ("\U0001F642\U0001F642\U0001F642\U0001F642", false),
            ("password", false), ("PassWord1", false), ("qwertyuiop", false), ("12345678", false),
        };
        // Guards against a list of common passwords that loaded empty or truncated.
        Assert.InRange(LaneSiege.Server.Auth.PasswordRule.CommonCount, 2000, 10000);
        var owner = await s.SignUpAsync(password: "owners-first");
        await s.PostJsonAsync("auth/sendPasswordReset", new { email = owner.Email });
        // One reset code serves the whole loop, because a refused password must not use it up; the
        // final reset proves that it still works.
        var code = TestServer.CodeOf(await s.NextMailAsync());
        foreach (var (password, ok) in cases)
        {
            // A new address each time, so a refusal can only come from the password and never from
            // a taken address.
            var a = await s.PostJsonAsync("auth/signUp", new { email = $"g{Guid.NewGuid():N}@guest.lanesiege", password });
            Assert.Equal(ok ? null : 23, a.ErrorCode);
            if (!ok)
            {
                Assert.Equal(23, (await s.PostJsonAsync("auth/resetPassword", new { code, password })).ErrorCode);
            }
        }
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "owners-second" })).Status);
    }

    /// <summary>
    /// Covers broken syntax, an empty body, JSON of the wrong shape and a literal null, which
    /// parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData("auth/signUp", "{not json")]
    [InlineData("auth/signIn", "")]
    [InlineData("auth/refresh", "[1,2]")]
    [InlineData("auth/signInWithGamesCode", "null")]
    public async Task Malformed_bodies_are_refused(string path, string body)
    {
        await using var s = await TestServer.StartAsync();
        var a = await s.SendAsync(HttpMethod.Post, path, body);
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        // The refusal must still carry an error code that a client can read, not just a bare
        // status.
        Assert.NotNull(a.ErrorCode);
    }

    [Fact]
    public async Task Operations_of_a_signed_in_user_need_a_token()
    {
        await using var s = await TestServer.StartAsync();
        foreach (var path in new[] { "auth/updateProfile", "auth/updateEmail", "auth/reauthenticate", "auth/signOut" })
        {
            // One body holds the fields of several operations, so the same request fits all four
            // paths and the missing token is what decides. Code 103 marks that case.
            var a = await s.PostJsonAsync(path, new { email = "a@example.com", password = "secret1", displayName = "x" });
            Assert.Equal(HttpStatusCode.Unauthorized, a.Status);
            Assert.Equal(103, a.ErrorCode);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Delete, "auth/user")).Status);
    }

    [Fact]
    public async Task Email_change_revokes_refresh_tokens_and_the_new_address_signs_in()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "guest-pw1");
        var other = await s.SignUpAsync();
        // Another account's address is refused whatever its case, and the failed attempts leave
        // the user's token usable for the real change below.
        Assert.Equal(8, (await s.PostJsonAsync("auth/updateEmail", new { email = other.Email.ToUpperInvariant() }, user.IdToken)).ErrorCode);
        Assert.Equal(11, (await s.PostJsonAsync("auth/updateEmail", new { email = "nope" }, user.IdToken)).ErrorCode);

        var changed = await s.PostJsonAsync("auth/updateEmail", new { email = "linked@example.com" }, user.IdToken);
        Assert.Equal(HttpStatusCode.OK, changed.Status);
        Assert.Equal(user.Uid, changed.Str("uid"));
        Assert.Equal("linked@example.com", changed.Str("email"));
        // The change replaces the session: the old refresh token is dead, and the client must go
        // on with the one in the answer.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken })).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/refresh", new { refreshToken = changed.Str("refreshToken") })).Status);
        Assert.Equal(user.Uid, (await s.PostJsonAsync("auth/signIn", new { email = "Linked@Example.com", password = "guest-pw1" })).Str("uid"));
        // The old address no longer leads to the account, so it answers like an unknown one.
        Assert.Equal(12, (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "guest-pw1" })).ErrorCode);
        // The old address is told of the change.
        var notice = await s.NextMailAsync();
        Assert.Equal(user.Email, notice.To);
        // A notice carries no reset link, which tells it apart from a password-reset mail.
        Assert.Null(notice.ResetLink);
    }

    [Fact]
    public async Task Reauthenticate_checks_the_users_own_credentials()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "my-secret");
        var other = await s.SignUpAsync(password: "its-secret");
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/reauthenticate", new { email = user.Email, password = "my-secret" }, user.IdToken)).Status);
        Assert.Equal(12, (await s.PostJsonAsync("auth/reauthenticate", new { email = user.Email, password = "not-it-at-all" }, user.IdToken)).ErrorCode);
        // These credentials are valid but belong to somebody else, so the answer is code 6 and not
        // 12. Matching the password alone is not enough; the account must be the one in the token.
        Assert.Equal(6, (await s.PostJsonAsync("auth/reauthenticate", new { email = other.Email, password = "its-secret" }, user.IdToken)).ErrorCode);
    }

    [Fact]
    public async Task Password_reset_mail_lands_in_the_outbox_and_its_code_works_once()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "forgotten");
        // An unknown address gets the same OK as a known one, so the answer does not show whether
        // an account exists.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/sendPasswordReset", new { email = "nobody@example.com" })).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/sendPasswordReset", new { email = user.Email.ToUpperInvariant() })).Status);
        // Mails go out in order, so the unknown address's turn came and went without one.
        var delivered = await s.NextMailAsync();
        Assert.Equal(user.Email, delivered.To);
        // Requiring a single file also proves that the unknown address left nothing in the outbox.
        var text = await File.ReadAllTextAsync(Assert.Single(Directory.GetFiles(Path.Combine(s.DataDirectory, "outbox"))));
        Assert.Contains("To: " + user.Email, text, StringComparison.Ordinal);
        // The code follows a "#", and browsers do not send that part of a link to the server, so
        // it stays out of request logs.
        Assert.Contains(s.Running.Url + "reset-password#code=", text, StringComparison.Ordinal);
        var code = TestServer.CodeOf(delivered);

        // A password that is too short is refused without spending the code, which the next
        // request still uses. After that success the same code answers 107.
        Assert.Equal(23, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "123" })).ErrorCode);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "remembered" })).Status);
        Assert.Equal(107, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "again-new" })).ErrorCode);
        Assert.Equal(12, (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "forgotten" })).ErrorCode);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "remembered" })).Status);
        // The reset ended the sessions that existed before it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken })).Status);
    }

    [Fact]
    public async Task A_weak_stored_hash_is_upgraded_at_the_next_sign_in()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "old-hash-pw");
        var accounts = s.Running.Services.GetRequiredService<AccountStore>();
        // Replaces the stored hash with one of just 1000 iterations, as a weaker setting would
        // have left it, and keeps the sessions alive.
        await accounts.UpdatePasswordHashAsync(user.Uid, PasswordHasher.Hash("old-hash-pw", System.Security.Cryptography.HashAlgorithmName.SHA256, 1000), revokeSessions: false);
        Assert.StartsWith("pbkdf2-sha256$1000$", (await accounts.FindByUidAsync(user.Uid))!.PasswordHash, StringComparison.Ordinal);

        // Sign-in is the moment when the server holds the plain password, so it can verify the old
        // hash and store a stronger one.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "old-hash-pw" })).Status);
        var stored = (await accounts.FindByUidAsync(user.Uid))!.PasswordHash!;
        // The prefix names the algorithm and the iteration count, so the upgrade from 1000 to
        // 600000 is visible in the stored text.
        Assert.StartsWith("pbkdf2-sha256$600000$", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("old-hash-pw", stored, StringComparison.Ordinal);
        // Signs in once more, now against the upgraded hash, to show that it was made from the
        // right password.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "old-hash-pw" })).Status);
    }
}
