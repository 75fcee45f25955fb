using System.Collections.Concurrent;
using System.Security.Cryptography;
using LaneSiege.Server.Http;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Auth;

/// <summary>
/// The account operations. Callers pass what the client sent; this checks it, applies the attempt limits and
/// answers with tokens. Passwords, tokens and codes never reach a log.
/// </summary>
public sealed class AuthService
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 1024;
    public const int MaxNameLength = 256;
    public const int MaxPhotoUrlLength = 2048;
    private static readonly TimeSpan AttemptWindow = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromHours(1);
    private const string IdAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    private readonly AccountStore _accounts;
    private readonly TokenService _tokens;
    private readonly GamesCodes _codes;
    private readonly IMailSender _mail;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly SlidingWindowLimiter _pairFailures;
    private readonly SlidingWindowLimiter _addressFailures;
    private readonly SlidingWindowLimiter _signUps;
    private readonly ConcurrentDictionary<string, bool> _exists = new(StringComparer.Ordinal);

    public AuthService(AccountStore accounts, TokenService tokens, GamesCodes codes, IMailSender mail, ServerOptions options, ILogger<AuthService> log)
    {
        _accounts = accounts;
        _tokens = tokens;
        _codes = codes;
        _mail = mail;
        _time = options.Time;
        _log = log;
        _pairFailures = new SlidingWindowLimiter(options.FailedSignInsPerWindow, AttemptWindow, _time);
        _addressFailures = new SlidingWindowLimiter(options.FailedSignInsPerWindow, AttemptWindow, _time);
        _signUps = new SlidingWindowLimiter(options.SignUpsPerAddressPerHour, TimeSpan.FromHours(1), _time);
    }

    public async Task<AuthResponse> SignUpAsync(string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        if (pass.Length < MinPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.WeakPassword, $"the password must have at least {MinPasswordLength} characters");
        }
        if (_signUps.IsBlocked(address, out var wait))
        {
            throw TooMany(wait, "too many new accounts from this address");
        }
        var user = new UserRecord(NewUid(), mail.Trim(), "", "", PasswordHasher.Hash(pass));
        var refresh = TokenService.NewSecret();
        await _accounts.CreateAsync(user, TokenService.HashSecret(refresh), RefreshExpiry(), Now());
        _signUps.Record(address);
        _exists[user.Uid] = true;
        _log.LogInformation("Account {Uid} created", user.Uid);
        return Response(user, refresh);
    }

    public async Task<AuthResponse> SignInAsync(string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        var user = await CheckPasswordAsync(mail, pass, address);
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        _log.LogInformation("Account {Uid} signed in", user.Uid);
        return Response(user, refresh);
    }

    /// <summary>Confirms the signed-in user's own credentials again and gives a fresh token pair.</summary>
    public async Task<AuthResponse> ReauthenticateAsync(string uid, string? email, string? password, string address)
    {
        var (mail, pass) = CheckCredentials(email, password);
        var current = await _accounts.FindByUidAsync(uid) ?? throw UserNotFound();
        if (current.Email is null || EmailAddress.Normalize(current.Email) != EmailAddress.Normalize(mail))
        {
            throw ApiException.BadRequest(ErrorCodes.AccountExistsWithDifferentCredentials, "these credentials belong to another account");
        }
        var user = await CheckPasswordAsync(mail, pass, address);
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        return Response(user, refresh);
    }

    public async Task<AuthResponse> RefreshAsync(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 256)
        {
            throw InvalidRefresh();
        }
        var next = TokenService.NewSecret();
        var uid = await _accounts.RotateRefreshAsync(TokenService.HashSecret(refreshToken), TokenService.HashSecret(next), RefreshExpiry(), Now())
            ?? throw InvalidRefresh();
        var user = await _accounts.FindByUidAsync(uid) ?? throw InvalidRefresh();
        return Response(user, next);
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
        var user = await _accounts.FindByUidAsync(uid) ?? throw UserNotFound();
        return new UserResponse(user.Uid, user.Email, user.DisplayName, user.PhotoUrl);
    }

    /// <summary>Changes the address; every refresh token is revoked and a new pair answers.</summary>
    public async Task<AuthResponse> UpdateEmailAsync(string uid, string? email)
    {
        var mail = CheckEmail(email);
        var refresh = TokenService.NewSecret();
        await _accounts.UpdateEmailAsync(uid, mail.Trim(), TokenService.HashSecret(refresh), RefreshExpiry());
        var user = await _accounts.FindByUidAsync(uid) ?? throw UserNotFound();
        _log.LogInformation("Account {Uid} changed its e-mail address", uid);
        return Response(user, refresh);
    }

    public async Task DeleteAsync(string uid)
    {
        _exists[uid] = false;
        await _accounts.DeleteAsync(uid);
        _log.LogInformation("Account {Uid} deleted", uid);
    }

    /// <summary>
    /// With a valid ID token every refresh token of the account is revoked; a client whose ID token has already
    /// expired can still end its own session by bringing its refresh token.
    /// </summary>
    public async Task SignOutAsync(Microsoft.AspNetCore.Http.HttpRequest request, string? refreshToken)
    {
        string uid;
        try
        {
            uid = await AuthenticateAsync(request);
        }
        catch (ApiException) when (!string.IsNullOrEmpty(refreshToken) && refreshToken.Length <= 256)
        {
            if (!await _accounts.RevokeOneAsync(TokenService.HashSecret(refreshToken)))
            {
                throw InvalidRefresh();
            }
            return;
        }
        await _accounts.RevokeAllAsync(uid);
        _log.LogInformation("Account {Uid} signed out", uid);
    }

    /// <summary>Mails a one-time reset code when the address has an account; answers the same either way.</summary>
    public async Task SendPasswordResetAsync(string? email)
    {
        var mail = CheckEmail(email);
        var user = await _accounts.FindByEmailAsync(mail);
        if (user?.Email is null)
        {
            return;
        }
        var code = TokenService.NewSecret();
        await _accounts.AddResetCodeAsync(user.Uid, TokenService.HashSecret(code), (_time.GetUtcNow() + ResetCodeLifetime).ToUnixTimeSeconds(), Now());
        await _mail.SendAsync(user.Email, "Choose your LaneSiege password",
            "Someone asked to set a new password for your LaneSiege account.\r\n"
            + "To choose one, send POST /auth/resetPassword {\"code\": \"" + code + "\", \"password\": \"...\"} to the server within one hour.\r\n"
            + "If this was not you, ignore this mail.");
        _log.LogInformation("Password reset mail for account {Uid}", user.Uid);
    }

    public async Task ResetPasswordAsync(string? code, string? password)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingPassword, "password is required");
        }
        if (password.Length < MinPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.WeakPassword, $"the password must have at least {MinPasswordLength} characters");
        }
        if (password.Length > MaxPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, "the password is too long");
        }
        if (string.IsNullOrEmpty(code) || code.Length > 256
            || !await _accounts.ResetPasswordAsync(TokenService.HashSecret(code), PasswordHasher.Hash(password), Now()))
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidResetCode, "the reset code is invalid or expired");
        }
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
        // A new device leads to a new platform account, so it counts against the address's account creations.
        var blocked = _signUps.IsBlocked(address, out var wait);
        var (stored, isNew) = await _accounts.RegisterDeviceAsync(deviceId, given, allowNew: !blocked)
            ?? throw TooMany(wait, "too many new accounts from this address");
        if (isNew)
        {
            _signUps.Record(address);
        }
        if (!CryptographicOperations.FixedTimeEquals(Convert.FromHexString(stored), Convert.FromHexString(given)))
        {
            throw ApiException.Unauthorized(ErrorCodes.InvalidDevice, "wrong device secret");
        }
        return new GamesCodeResponse(_codes.Issue(deviceId), (int)GamesCodes.Lifetime.TotalSeconds);
    }

    /// <summary>Signs in the platform account bound to the code's device, creating it at the first sign-in.</summary>
    public async Task<AuthResponse> SignInWithGamesCodeAsync(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 256 || _codes.Redeem(code) is not string deviceId)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidGamesCode, "the games code is invalid, used or expired");
        }
        var user = await _accounts.AccountOfDeviceAsync(deviceId, new UserRecord(NewUid(), null, "", "", null), Now());
        _exists[user.Uid] = true;
        var refresh = TokenService.NewSecret();
        await _accounts.AddRefreshAsync(user.Uid, TokenService.HashSecret(refresh), RefreshExpiry());
        _log.LogInformation("Platform account {Uid} signed in", user.Uid);
        return Response(user, refresh);
    }

    /// <summary>The user id of a request's Bearer ID token; a 401 when it is missing, invalid, expired or of a deleted account.</summary>
    public async Task<string> AuthenticateAsync(Microsoft.AspNetCore.Http.HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) || _tokens.Validate(header[prefix.Length..].Trim()) is not string uid)
        {
            throw ApiException.Unauthorized(ErrorCodes.InvalidIdToken, "a valid ID token is required (Authorization: Bearer)");
        }
        if (!_exists.TryGetValue(uid, out var exists))
        {
            exists = await _accounts.FindByUidAsync(uid) is not null;
            _exists[uid] = exists;
        }
        return exists ? uid : throw ApiException.Unauthorized(ErrorCodes.InvalidIdToken, "the account no longer exists");
    }

    private async Task<UserRecord> CheckPasswordAsync(string email, string password, string address)
    {
        var pair = EmailAddress.Normalize(email) + "\n" + address;
        if (_pairFailures.IsBlocked(pair, out var wait) || _addressFailures.IsBlocked(address, out wait))
        {
            throw TooMany(wait, "too many failed sign-ins; try again later");
        }
        var user = await _accounts.FindByEmailAsync(email);
        if (user is not null && user.PasswordHash is null)
        {
            throw ApiException.BadRequest(ErrorCodes.AccountExistsWithDifferentCredentials, "this account signs in through the games service");
        }
        var ok = PasswordHasher.Verify(password, user?.PasswordHash, out var upgrade);
        if (user is null || !ok)
        {
            _pairFailures.Record(pair);
            _addressFailures.Record(address);
            throw user is null ? UserNotFound() : ApiException.BadRequest(ErrorCodes.WrongPassword, "wrong password");
        }
        _pairFailures.Clear(pair);
        if (upgrade)
        {
            await _accounts.UpdatePasswordHashAsync(user.Uid, PasswordHasher.Hash(password), revokeSessions: false);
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

    private AuthResponse Response(UserRecord user, string refresh) =>
        new(user.Uid, user.Email, user.DisplayName, user.PhotoUrl, _tokens.CreateIdToken(user.Uid), refresh, TokenService.IdTokenSeconds);

    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();

    private long RefreshExpiry() => (_time.GetUtcNow() + TokenService.RefreshLifetime).ToUnixTimeSeconds();

    private static string NewUid() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    private static ApiException UserNotFound() => ApiException.BadRequest(ErrorCodes.UserNotFound, "no account with this e-mail address");

    private static ApiException InvalidRefresh() => ApiException.Unauthorized(ErrorCodes.InvalidRefreshToken, "the refresh token is invalid, revoked or expired");

    private static ApiException TooMany(TimeSpan wait, string message) =>
        new(429, ErrorCodes.TooManyAttempts, message) { RetryAfterSeconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) };
}
