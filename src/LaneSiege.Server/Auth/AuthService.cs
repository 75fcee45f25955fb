using System.Security.Cryptography;
using LaneSiege.Contract.Auth;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>
/// The account operations. Callers pass what the client sent; this checks it, applies the attempt limits and
/// answers with tokens. Every limit reserves its attempt before the work it guards, and everything that can refuse
/// a request does so before a password is hashed. Passwords, tokens and codes never reach a log.
/// </summary>
public sealed class AuthService
{
    public const int MaxPasswordLength = 1024;
    public const int MaxNameLength = 256;
    public const int MaxPhotoUrlLength = 2048;

    /// <summary>How long after proving its password a session may change the account's address or delete it.</summary>
    public static readonly TimeSpan RecentSignIn = TimeSpan.FromMinutes(5);

    private static readonly TimeSpan AttemptWindow = TimeSpan.FromMinutes(5);
    private const string IdAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    private readonly AccountStore _accounts;
    private readonly TokenService _tokens;
    private readonly IGamesCodeStore _codes;
    private readonly AccountMail _mail;
    private readonly HashGate _hashes;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly IAttemptLimiter _pairFailures;
    private readonly IAttemptLimiter _addressFailures;
    private readonly IAttemptLimiter _signUps;
    private readonly IAttemptLimiter _resetsPerTarget;
    private readonly IAttemptLimiter _resetsPerAddress;
    private readonly SessionGenerations _generations;

    public AuthService(AccountStore accounts, TokenService tokens, IGamesCodeStore codes, AccountMail mail, HashGate hashes, ServerOptions options,
        ILogger<AuthService> log, AttemptLimiterFactory limiters, SessionGenerations generations)
    {
        _accounts = accounts;
        _tokens = tokens;
        _codes = codes;
        _mail = mail;
        _hashes = hashes;
        _time = options.Time;
        _log = log;
        _generations = generations;
        _pairFailures = limiters("sign-in-pair", options.FailedSignInsPerWindow, AttemptWindow);
        _addressFailures = limiters("failures-per-address", options.FailedSignInsPerWindow, AttemptWindow);
        _signUps = limiters("sign-ups", options.SignUpsPerAddressPerHour, TimeSpan.FromHours(1));
        _resetsPerTarget = limiters("resets-per-target", options.ResetMailsPerTargetPerHour, TimeSpan.FromHours(1));
        _resetsPerAddress = limiters("resets-per-address", options.ResetMailsPerAddressPerHour, TimeSpan.FromHours(1));
    }

    public async Task<SessionResponse> SignUpAsync(string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        PasswordRule.Check(pass);
        // A taken address is refused before any hash; asking again and again counts as failed attempts.
        if (await _accounts.FindByEmailAsync(mail) is not null)
        {
            if (await _addressFailures.TryAcquireAsync(address) is { Allowed: false } fail)
            {
                throw TooMany(fail.RetryAfter, "too many failed attempts; try again later");
            }
            throw EmailInUse();
        }
        var signUp = await _signUps.TryAcquireAsync(address);
        if (!signUp.Allowed)
        {
            throw TooMany(signUp.RetryAfter, "too many new accounts from this address");
        }
        try
        {
            var hash = await _hashes.RunAsync(() => PasswordHasher.Hash(pass));
            var user = new UserRecord(NewUid(), mail.Trim(), "", "", hash);
            var refresh = TokenService.NewSecret();
            await _accounts.CreateAsync(user, TokenService.HashSecret(refresh), RefreshExpiry(), Now());
            _generations.Apply(user.Uid, 0);
            _log.LogInformation("Account {Uid} created", user.Uid);
            return Response(user, refresh, 0, Now());
        }
        catch
        {
            // Nothing was created (the address was taken meanwhile, or the server was busy).
            await _signUps.RefundAsync(address, signUp);
            throw;
        }
    }

    public async Task<SessionResponse> SignInAsync(string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        var user = await CheckPasswordAsync(mail, pass, address);
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        _log.LogInformation("Account {Uid} signed in", user.Uid);
        return Response(user, refresh, await GenerationAsync(user.Uid), Now());
    }

    /// <summary>Confirms the signed-in user's own credentials again and gives a fresh token pair, counted as a recent sign-in.</summary>
    public async Task<SessionResponse> ReauthenticateAsync(string uid, string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        var current = await _accounts.FindByUidAsync(uid) ?? throw InvalidToken("the account no longer exists");
        if (current.Email is null || EmailAddress.Normalize(current.Email) != EmailAddress.Normalize(mail))
        {
            throw ApiException.BadRequest(ErrorCodes.AccountExistsWithDifferentCredentials, "these credentials belong to another account");
        }
        var user = await CheckPasswordAsync(mail, pass, address);
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        return Response(user, refresh, await GenerationAsync(user.Uid), Now());
    }

    public async Task<SessionResponse> RefreshAsync(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 256)
        {
            throw InvalidRefresh();
        }
        var next = TokenService.NewSecret();
        var uid = await _accounts.RotateRefreshAsync(TokenService.HashSecret(refreshToken), TokenService.HashSecret(next), RefreshExpiry(), Now())
            ?? throw InvalidRefresh();
        var user = await _accounts.FindByUidAsync(uid) ?? throw InvalidRefresh();
        // A refreshed token proves no password: it does not count as a recent sign-in.
        return Response(user, next, await GenerationAsync(uid), 0);
    }

    public async Task<UserResponse> UpdateProfileAsync(string uid, string? displayName, string? photoUrl)
    {
        if (displayName is not null && (displayName.Length > MaxNameLength || displayName.Any(char.IsControl)))
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, $"the display name must have at most {MaxNameLength} characters and no control characters");
        }
        if (photoUrl is not null && (photoUrl.Length > MaxPhotoUrlLength || photoUrl.Any(char.IsControl)))
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, "the photo address is too long or malformed");
        }
        await _accounts.UpdateProfileAsync(uid, displayName, photoUrl);
        var user = await _accounts.FindByUidAsync(uid) ?? throw InvalidToken("the account no longer exists");
        return new UserResponse(user.Uid, user.Email, user.DisplayName, user.PhotoUrl);
    }

    /// <summary>
    /// Changes the address of a recently signed-in session; every session ends and a new pair answers. The old
    /// address is told, so that a stolen session cannot move the account away unnoticed.
    /// </summary>
    public async Task<SessionResponse> UpdateEmailAsync(IdTokenClaims claims, string? email)
    {
        var mail = CheckEmail(email);
        RequireRecent(claims);
        var before = await _accounts.FindByUidAsync(claims.Uid) ?? throw InvalidToken("the account no longer exists");
        var refresh = TokenService.NewSecret();
        var generation = await _accounts.UpdateEmailAsync(claims.Uid, mail.Trim(), TokenService.HashSecret(refresh), RefreshExpiry());
        Ended(claims.Uid, generation);
        var user = await _accounts.FindByUidAsync(claims.Uid) ?? throw InvalidToken("the account no longer exists");
        _log.LogInformation("Account {Uid} changed its e-mail address", claims.Uid);
        if (before.Email is { } old && EmailAddress.Normalize(old) != EmailAddress.Normalize(mail))
        {
            _mail.QueueNotice(old, "Your LaneSiege e-mail address was changed",
                "The e-mail address of your LaneSiege account was changed to " + mail.Trim() + ".\r\n"
                + "If this was not you, someone else has signed in to your account.");
        }
        return Response(user, refresh, generation, claims.AuthTime);
    }

    /// <summary>Deletes the account of a recently signed-in session.</summary>
    public async Task DeleteAsync(IdTokenClaims claims)
    {
        RequireRecent(claims);
        _generations.End(claims.Uid, SessionGenerations.Deleted);
        await _accounts.DeleteAsync(claims.Uid);
        _log.LogInformation("Account {Uid} deleted", claims.Uid);
    }

    /// <summary>
    /// With a valid ID token every session of the account ends (its refresh tokens and its ID tokens); a client
    /// whose ID token has already expired can still end its own session by bringing its refresh token.
    /// </summary>
    public async Task SignOutAsync(Microsoft.AspNetCore.Http.HttpRequest request, string? refreshToken)
    {
        string uid;
        try
        {
            uid = (await AuthenticateClaimsAsync(request)).Uid;
        }
        catch (ApiException) when (!string.IsNullOrEmpty(refreshToken) && refreshToken.Length <= 256)
        {
            if (!await _accounts.RevokeOneAsync(TokenService.HashSecret(refreshToken)))
            {
                throw InvalidRefresh();
            }
            return;
        }
        Ended(uid, await _accounts.RevokeAllAsync(uid));
        _log.LogInformation("Account {Uid} signed out", uid);
    }

    /// <summary>
    /// Queues a one-time reset link for the address's account, if it has one. The answer is the same, and reached
    /// the same way, whether or not it has: the lookup and the mail happen after it. Limited per address mailed
    /// and per asking client.
    /// </summary>
    public async Task SendPasswordResetAsync(string? email, string address)
    {
        var mail = CheckEmail(email);
        var target = EmailAddress.Normalize(mail);
        if (await _resetsPerTarget.TryAcquireAsync(target) is { Allowed: false } perTarget)
        {
            throw TooMany(perTarget.RetryAfter, "a reset mail was sent to this address several times already; look for it, or try again later");
        }
        if (await _resetsPerAddress.TryAcquireAsync(address) is { Allowed: false } perAddress)
        {
            throw TooMany(perAddress.RetryAfter, "too many reset mails asked for from this address");
        }
        if (!_mail.QueueReset(mail))
        {
            throw new ApiException(503, ErrorCodes.Busy, "the server is busy; try again in a moment") { RetryAfterSeconds = 5 };
        }
    }

    /// <summary>Sets a new password with a reset code; every session of the account ends.</summary>
    public async Task ResetPasswordAsync(string? code, string? password, string address)
    {
        PasswordRule.Check(password);
        if (string.IsNullOrEmpty(code) || code.Length > 256)
        {
            throw InvalidResetCode();
        }
        // Guesses are limited, and a made-up code is refused before the new password is hashed.
        var attempt = await _addressFailures.TryAcquireAsync(address);
        if (!attempt.Allowed)
        {
            throw TooMany(attempt.RetryAfter, "too many failed attempts; try again later");
        }
        var codeHash = TokenService.HashSecret(code);
        if (!await _accounts.ResetCodeIsLiveAsync(codeHash, Now()))
        {
            throw InvalidResetCode();
        }
        var hash = await _hashes.RunAsync(() => PasswordHasher.Hash(password!));
        if (await _accounts.ResetPasswordAsync(codeHash, hash, Now()) is not { } done)
        {
            throw InvalidResetCode();
        }
        await _addressFailures.RefundAsync(address, attempt);
        Ended(done.Uid, done.Generation);
        _log.LogInformation("Account {Uid} chose a new password", done.Uid);
    }

    /// <summary>A one-time code for a device; the first call of a device id registers its secret, later calls must bring the same secret.</summary>
    public async Task<GamesCodeResponse> GamesCodeAsync(string? deviceId, string? deviceSecret, string address)
    {
        if (string.IsNullOrEmpty(deviceId) || deviceId.Length > 128 || !DeviceIdOk(deviceId))
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidDevice, "deviceId must be 1 to 128 letters, digits, '-' or '_'");
        }
        if (string.IsNullOrEmpty(deviceSecret) || deviceSecret.Length is < 16 or > 256)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidDevice, "deviceSecret must have 16 to 256 characters");
        }
        var given = TokenService.HashSecret(deviceSecret);
        // A new device leads to a new platform account, so it counts against the address's account creations;
        // the place is taken before the device is registered and given back when the device was known.
        var reservation = await _signUps.TryAcquireAsync(address);
        var reserved = reservation.Allowed;
        (string Hash, bool IsNew)? registered;
        try
        {
            registered = await _accounts.RegisterDeviceAsync(deviceId, given, allowNew: reserved);
        }
        catch
        {
            if (reserved)
            {
                await _signUps.RefundAsync(address, reservation);
            }
            throw;
        }
        if (registered is not var (stored, isNew))
        {
            throw TooMany(reservation.RetryAfter, "too many new accounts from this address");
        }
        if (reserved && !isNew)
        {
            await _signUps.RefundAsync(address, reservation);
        }
        if (!CryptographicOperations.FixedTimeEquals(Convert.FromHexString(stored), Convert.FromHexString(given)))
        {
            throw ApiException.Unauthorized(ErrorCodes.InvalidDevice, "wrong device secret");
        }
        return new GamesCodeResponse(await _codes.IssueAsync(deviceId), (int)GamesCodes.Lifetime.TotalSeconds);
    }

    /// <summary>Signs in the platform account bound to the code's device, creating it at the first sign-in.</summary>
    public async Task<SessionResponse> SignInWithGamesCodeAsync(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 256 || await _codes.RedeemAsync(code) is not string deviceId)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidGamesCode, "the games code is invalid, used or expired");
        }
        var user = await _accounts.AccountOfDeviceAsync(deviceId, new UserRecord(NewUid(), null, "", "", null), Now());
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        _log.LogInformation("Platform account {Uid} signed in", user.Uid);
        return Response(user, refresh, await GenerationAsync(user.Uid), Now());
    }

    /// <summary>The user id of a request's Bearer ID token; a 401 when it is missing, invalid, expired or of an ended session.</summary>
    public async Task<string> AuthenticateAsync(Microsoft.AspNetCore.Http.HttpRequest request) => (await AuthenticateClaimsAsync(request)).Uid;

    /// <summary>The verified claims of a request's Bearer ID token; a 401 as for <see cref="AuthenticateAsync"/>.</summary>
    public async Task<IdTokenClaims> AuthenticateClaimsAsync(Microsoft.AspNetCore.Http.HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            throw InvalidToken("a valid ID token is required (Authorization: Bearer)");
        }
        return await CheckIdTokenAsync(header[prefix.Length..].Trim()) ?? throw InvalidToken("the ID token is invalid, expired or of a session that has ended; sign in again");
    }

    /// <summary>The claims of an ID token whose signature, expiry and session all hold, else null. Used by the realtime services too.</summary>
    public async ValueTask<IdTokenClaims?> CheckIdTokenAsync(string token)
    {
        if (_tokens.Read(token) is not { } claims)
        {
            return null;
        }
        return await GenerationAsync(claims.Uid) == claims.Generation ? claims : null;
    }

    private void RequireRecent(IdTokenClaims claims)
    {
        var age = _time.GetUtcNow().ToUnixTimeSeconds() - claims.AuthTime;
        if (claims.AuthTime <= 0 || age < 0 || age > RecentSignIn.TotalSeconds)
        {
            throw ApiException.Unauthorized(ErrorCodes.RequiresRecentLogin, "this needs a recent sign-in: reauthenticate, then try again");
        }
    }

    private async Task<long> GenerationAsync(string uid)
    {
        if (_generations.TryGet(uid, out var known))
        {
            return known;
        }
        var stored = await _accounts.GenerationAsync(uid) ?? SessionGenerations.Deleted;
        // An end of sessions recorded meanwhile wins over what was read before it.
        return _generations.Apply(uid, stored);
    }

    private void Ended(string uid, long generation) => _generations.End(uid, generation);

    private async Task<UserRecord> CheckPasswordAsync(string email, string password, string address)
    {
        var pair = EmailAddress.Normalize(email) + "\n" + address;
        var pairAttempt = await _pairFailures.TryAcquireAsync(pair);
        if (!pairAttempt.Allowed)
        {
            throw TooMany(pairAttempt.RetryAfter, "too many failed sign-ins; try again later");
        }
        var addressAttempt = await _addressFailures.TryAcquireAsync(address);
        if (!addressAttempt.Allowed)
        {
            await _pairFailures.RefundAsync(pair, pairAttempt);
            throw TooMany(addressAttempt.RetryAfter, "too many failed sign-ins; try again later");
        }
        var user = await _accounts.FindByEmailAsync(email);
        if (user is not null && user.PasswordHash is null)
        {
            throw ApiException.BadRequest(ErrorCodes.AccountExistsWithDifferentCredentials, "this account signs in through the games service");
        }
        var (ok, upgrade) = await _hashes.RunAsync(() => (PasswordHasher.Verify(password, user?.PasswordHash, out var up), up));
        if (user is null || !ok)
        {
            // One answer for both, so sign-in tells nobody which addresses have accounts.
            throw ApiException.BadRequest(ErrorCodes.WrongPassword, "wrong e-mail address or password");
        }
        await _pairFailures.ClearAsync(pair);
        await _addressFailures.RefundAsync(address, addressAttempt);
        if (upgrade)
        {
            var stronger = await _hashes.RunAsync(() => PasswordHasher.Hash(password));
            await _accounts.UpdatePasswordHashAsync(user.Uid, stronger, revokeSessions: false);
            _log.LogInformation("Password hash of account {Uid} upgraded", user.Uid);
        }
        return user;
    }

    private static (string Email, string Password) CheckCredentials(string? email, string? password)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingEmail, "e-mail is required");
        }
        if (string.IsNullOrEmpty(password))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingPassword, "password is required");
        }
        var mail = CheckEmail(email);
        if (password.Length > MaxPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, "the password is too long");
        }
        return (mail, password);
    }

    private static string CheckEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingEmail, "e-mail is required");
        }
        if (!EmailAddress.IsValid(email))
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidEmail, "the e-mail address is invalid");
        }
        return email;
    }

    private static bool DeviceIdOk(string id) => id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private SessionResponse Response(UserRecord user, string refresh, long generation, long authTime) =>
        new(user.Uid, user.Email, user.DisplayName, user.PhotoUrl, _tokens.CreateIdToken(user.Uid, generation, authTime), refresh, TokenService.IdTokenSeconds);

    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();

    private long RefreshExpiry() => (_time.GetUtcNow() + TokenService.RefreshLifetime).ToUnixTimeSeconds();

    private static string NewUid() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    private static ApiException EmailInUse() => ApiException.BadRequest(ErrorCodes.EmailAlreadyInUse, "e-mail already in use");

    private static ApiException InvalidToken(string message) => ApiException.Unauthorized(ErrorCodes.InvalidIdToken, message);

    private static ApiException InvalidResetCode() => ApiException.BadRequest(ErrorCodes.InvalidResetCode, "the reset code is invalid, used or expired");

    private static ApiException InvalidRefresh() => ApiException.Unauthorized(ErrorCodes.InvalidRefreshToken, "the refresh token is invalid, revoked or expired");

    private static ApiException TooMany(TimeSpan wait, string message) =>
        new(429, ErrorCodes.TooManyAttempts, message) { RetryAfterSeconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) };
}
