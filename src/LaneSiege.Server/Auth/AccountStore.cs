/*
 * Reads open their own connection through storage.OpenRead, while changes run as one callback on
 * storage.Writes, so the statements of an operation share its connection and transaction. Codes,
 * tokens and passwords arrive already hashed, and times are Unix seconds supplied by the caller,
 * since nothing here reads a clock. Private helpers that take the connection and transaction are
 * combined inside those callbacks: InsertRefresh adds a token, RevokeAll ends sessions, EmailTaken
 * guards addresses and ReadUser maps a row. An account's session generation ties the tables to ID
 * tokens: AuthService accepts a token while its generation equals the current one, so raising the
 * number ends the tokens already handed out.
 */
using System.Data.Common;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>Accounts, refresh tokens, device bindings and reset codes in the store's tables. Secrets are kept only as hashes.</summary>
public sealed class AccountStore(StorageProvider storage)
{
    /// <summary>
    /// ReadUser picks these columns by position, so a change in their order or number must be made
    /// there as well.
    /// </summary>
    private const string UserColumns = "uid, email, display_name, photo_url, pw_hash";

    /// <summary>
    /// Matches on the normalized form, so spellings that normalize alike find the same account; the
    /// record carries the address as it was stored.
    /// </summary>
    public Task<UserRecord?> FindByEmailAsync(string email) =>
        ReadUserAsync("SELECT " + UserColumns + " FROM users WHERE email_norm = @e", EmailAddress.Normalize(email));

    public Task<UserRecord?> FindByUidAsync(string uid) =>
        ReadUserAsync("SELECT " + UserColumns + " FROM users WHERE uid = @e", uid);

    /// <summary>The account's session generation; null when there is no such account.</summary>
    public async Task<long?> GenerationAsync(string uid)
    {
        await using var c = storage.OpenRead();
        // The left join keeps an account that has no sessions row, and COALESCE gives it
        // generation 0. That is the number a new account's first ID token carries, because
        // CreateAsync writes no sessions row.
        using var cmd = c.Command(null, "SELECT COALESCE(s.generation, 0) FROM users u LEFT JOIN sessions s ON s.uid = u.uid WHERE u.uid = @u");
        cmd.Add("@u", uid);
        // No row means no account and gives null, which AuthService turns into its Deleted marker;
        // 0 would wrongly read as a live account whose sessions were never ended.
        return cmd.ExecuteScalar() is { } g and not DBNull ? Convert.ToInt64(g, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The session generations of those of <paramref name="uids"/> that are accounts; an uid missing from the answer has none.</summary>
    public async Task<Dictionary<string, long>> GenerationsAsync(IReadOnlyList<string> uids)
    {
        ArgumentNullException.ThrowIfNull(uids);
        var found = new Dictionary<string, long>(uids.Count, StringComparer.Ordinal);
        // Without this return the query would end in "IN ()", which is not valid standard SQL.
        if (uids.Count == 0)
        {
            return found;
        }
        await using var c = storage.OpenRead();
        var names = Enumerable.Range(0, uids.Count).Select(i => "@u" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        using var cmd = c.Command(null, "SELECT u.uid, COALESCE(s.generation, 0) FROM users u LEFT JOIN sessions s ON s.uid = u.uid WHERE u.uid IN (" + string.Join(", ", names) + ")");
        for (var i = 0; i < uids.Count; i++)
        {
            cmd.Add(names[i], uids[i]);
        }
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // A uid listed twice in the input does no harm: IN yields its row once, and the
            // indexer would overwrite rather than throw.
            found[r.GetString(0)] = Convert.ToInt64(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
        }
        return found;
    }

    /// <summary>Whether a reset code is known and unexpired, without using it up.</summary>
    public async Task<bool> ResetCodeIsLiveAsync(string codeHash, long now)
    {
        await using var c = storage.OpenRead();
        using var cmd = c.Command(null, "SELECT expires_at FROM reset_codes WHERE code_hash = @h");
        cmd.Add("@h", codeHash);
        // A code whose expiry equals now is already dead, the same boundary ResetPasswordAsync
        // applies. A true answer is no reservation: the code can be used or run out before that
        // call, which therefore checks again.
        return cmd.ExecuteScalar() is { } x and not DBNull && Convert.ToInt64(x, System.Globalization.CultureInfo.InvariantCulture) > now;
    }

    /// <summary>Creates an account with its first refresh token; an address already in use is code 8.</summary>
    public Task CreateAsync(UserRecord user, string refreshHash, long refreshExpires, long now) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            // Looked up in the same transaction as the insert, so an address taken since the
            // caller's own earlier check gets the proper error code instead of a breach of the
            // UNIQUE constraint on email_norm.
            if (user.Email is not null && EmailTaken(c, tx, user.Email, null))
            {
                throw ApiException.BadRequest(ErrorCodes.EmailAlreadyInUse, "e-mail already in use");
            }
            using (var cmd = c.Command(tx, "INSERT INTO users (uid, email, email_norm, display_name, photo_url, pw_hash, created_at) VALUES (@u, @e, @n, @d, @p, @h, @t)"))
            {
                cmd.Add("@u", user.Uid);
                cmd.Add("@e", user.Email);
                // An account without an address stores NULL here, not an empty string: UNIQUE lets
                // many NULLs stand side by side, but would allow a single empty string.
                cmd.Add("@n", user.Email is null ? null : EmailAddress.Normalize(user.Email));
                cmd.Add("@d", user.DisplayName);
                cmd.Add("@p", user.PhotoUrl);
                cmd.Add("@h", user.PasswordHash);
                cmd.Add("@t", now);
                cmd.ExecuteNonQuery();
            }
            InsertRefresh(c, tx, user.Uid, refreshHash, refreshExpires);
            return true;
        });

    /// <summary>
    /// Adds a session beside the existing ones: the account's other unexpired tokens and its
    /// generation stay as they are.
    /// </summary>
    public Task AddRefreshAsync(string uid, string refreshHash, long expires) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            InsertRefresh(c, tx, uid, refreshHash, expires);
            return true;
        });

    /// <summary>Swaps a refresh token for a new one; the old one stops working. Null when the old one is unknown or expired.</summary>
    public Task<string?> RotateRefreshAsync(string oldHash, string newHash, long newExpires, long now) =>
        storage.Writes.RunAsync<string?>((c, tx) =>
        {
            // Stays null when no row matches, which is how an unknown token is told from an
            // expired one further down.
            string? uid = null;
            long expires = 0;
            using (var cmd = c.Command(tx, "SELECT uid, expires_at FROM refresh_tokens WHERE token_hash = @h"))
            {
                cmd.Add("@h", oldHash);
                using var r = cmd.ExecuteReader();
                if (r.Read())
                {
                    uid = r.GetString(0);
                    expires = r.GetInt64(1);
                }
            }
            if (uid is null)
            {
                return null;
            }
            // Deleting before the expiry check clears an expired row too, and makes a token good
            // for one swap: presenting the same one again finds nothing.
            using (var del = c.Command(tx, "DELETE FROM refresh_tokens WHERE token_hash = @h"))
            {
                del.Add("@h", oldHash);
                del.ExecuteNonQuery();
            }
            if (expires <= now)
            {
                return null;
            }
            // The generation is left alone, so ID tokens issued before the swap stay valid until
            // they expire.
            InsertRefresh(c, tx, uid, newHash, newExpires);
            return uid;
        });

    /// <summary>Ends every session of the account; answers its new session generation.</summary>
    public Task<long> RevokeAllAsync(string uid) =>
        storage.Writes.RunAsync((c, tx) => RevokeAll(c, tx, uid));

    /// <summary>
    /// Ends one session by its refresh token without raising the generation, so ID tokens already
    /// out are not cut off. False means no such row; the expiry is not looked at, so an expired
    /// token still in the table gives true.
    /// </summary>
    public Task<bool> RevokeOneAsync(string refreshHash) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            using var cmd = c.Command(tx, "DELETE FROM refresh_tokens WHERE token_hash = @h");
            cmd.Add("@h", refreshHash);
            return cmd.ExecuteNonQuery() > 0;
        });

    public Task UpdateProfileAsync(string uid, string? displayName, string? photoUrl) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            // Null leaves a column unchanged, while an empty string is a value and clears it. An
            // unknown uid updates no row and raises no error.
            using var cmd = c.Command(tx, "UPDATE users SET display_name = COALESCE(@d, display_name), photo_url = COALESCE(@p, photo_url) WHERE uid = @u");
            cmd.Add("@d", displayName);
            cmd.Add("@p", photoUrl);
            cmd.Add("@u", uid);
            return cmd.ExecuteNonQuery();
        });

    /// <summary>Changes the address, ends every session and issues the given new refresh token; answers the new session generation.</summary>
    public Task<long> UpdateEmailAsync(string uid, string email, string refreshHash, long refreshExpires) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            // Passing the account's own uid lets it store a new spelling of the address it already
            // has.
            if (EmailTaken(c, tx, email, uid))
            {
                throw ApiException.BadRequest(ErrorCodes.EmailAlreadyInUse, "e-mail already in use");
            }
            using (var cmd = c.Command(tx, "UPDATE users SET email = @e, email_norm = @n WHERE uid = @u"))
            {
                cmd.Add("@e", email);
                cmd.Add("@n", EmailAddress.Normalize(email));
                cmd.Add("@u", uid);
                cmd.ExecuteNonQuery();
            }
            // Must come before InsertRefresh: RevokeAll deletes every refresh token of the account
            // and would take the new one with it.
            var generation = RevokeAll(c, tx, uid);
            InsertRefresh(c, tx, uid, refreshHash, refreshExpires);
            return generation;
        });

    /// <summary>
    /// Sign-in passes false for revokeSessions when it merely re-hashes the same password in a
    /// stronger form, as nobody's session should end for that.
    /// </summary>
    public Task UpdatePasswordHashAsync(string uid, string hash, bool revokeSessions) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            using (var cmd = c.Command(tx, "UPDATE users SET pw_hash = @h WHERE uid = @u"))
            {
                cmd.Add("@h", hash);
                cmd.Add("@u", uid);
                cmd.ExecuteNonQuery();
            }
            if (revokeSessions)
            {
                RevokeAll(c, tx, uid);
            }
            return true;
        });

    /// <summary>Removes the account, its tokens, reset codes and device binding.</summary>
    public Task DeleteAsync(string uid) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            // Devices are unbound, not deleted: the row keeps its secret hash, so the device must
            // still bring the same secret and gets a new account at its next sign-in.
            foreach (var sql in new[] { "DELETE FROM users WHERE uid = @u", "DELETE FROM refresh_tokens WHERE uid = @u", "DELETE FROM reset_codes WHERE uid = @u", "DELETE FROM sessions WHERE uid = @u", "UPDATE devices SET uid = NULL WHERE uid = @u" })
            {
                using var cmd = c.Command(tx, sql);
                cmd.Add("@u", uid);
                cmd.ExecuteNonQuery();
            }
            return true;
        });

    /// <summary>
    /// The secret hash of a device, registering it with <paramref name="secretHash"/> when it is new and
    /// <paramref name="allowNew"/>; null for a new device that may not be registered now.
    /// </summary>
    public Task<(string Hash, bool IsNew)?> RegisterDeviceAsync(string deviceId, string secretHash, bool allowNew) =>
        storage.Writes.RunAsync<(string, bool)?>((c, tx) =>
        {
            // The lookup comes before the allowNew test so that a known device gets its answer
            // even when new registrations are barred.
            using (var find = c.Command(tx, "SELECT secret_hash FROM devices WHERE device_id = @d"))
            {
                find.Add("@d", deviceId);
                if (find.ExecuteScalar() is string existing)
                {
                    // The given hash is neither stored nor compared here; the caller must compare
                    // it with the returned one before trusting the device.
                    return (existing, false);
                }
            }
            if (!allowNew)
            {
                return null;
            }
            using var cmd = c.Command(tx, "INSERT INTO devices (device_id, secret_hash, uid) VALUES (@d, @h, NULL)");
            cmd.Add("@d", deviceId);
            cmd.Add("@h", secretHash);
            cmd.ExecuteNonQuery();
            return (secretHash, true);
        });

    /// <summary>The account bound to a device, creating and binding <paramref name="newUser"/> when it has none.</summary>
    public Task<UserRecord> AccountOfDeviceAsync(string deviceId, UserRecord newUser, long now) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            string? uid;
            using (var find = c.Command(tx, "SELECT uid FROM devices WHERE device_id = @d"))
            {
                find.Add("@d", deviceId);
                // A missing device row and a NULL uid both become null here.
                uid = find.ExecuteScalar() as string;
            }
            // A uid whose account no longer exists falls through as well, and the device is bound
            // to a new account.
            if (uid is not null && ReadUser(c, tx, "SELECT " + UserColumns + " FROM users WHERE uid = @e", uid) is { } bound)
            {
                return bound;
            }
            // Of newUser just the Uid is stored; the rest is written as fixed blanks. The record
            // returned below matches the row only if the caller passes null for address and
            // password and empty strings for the names.
            using (var cmd = c.Command(tx, "INSERT INTO users (uid, email, email_norm, display_name, photo_url, pw_hash, created_at) VALUES (@u, NULL, NULL, '', '', NULL, @t)"))
            {
                cmd.Add("@u", newUser.Uid);
                cmd.Add("@t", now);
                cmd.ExecuteNonQuery();
            }
            // Updates an existing row, so the device must have been registered through
            // RegisterDeviceAsync first.
            using (var bind = c.Command(tx, "UPDATE devices SET uid = @u WHERE device_id = @d"))
            {
                bind.Add("@u", newUser.Uid);
                bind.Add("@d", deviceId);
                bind.ExecuteNonQuery();
            }
            return newUser;
        });

    public Task AddResetCodeAsync(string uid, string codeHash, long expires, long now) =>
        storage.Writes.RunAsync((c, tx) =>
        {
            // Clears expired codes of all accounts, not just this one, so the table is tidied
            // whenever a code is issued.
            using (var old = c.Command(tx, "DELETE FROM reset_codes WHERE expires_at <= @now"))
            {
                old.Add("@now", now);
                old.ExecuteNonQuery();
            }
            using var cmd = c.Command(tx, "INSERT INTO reset_codes (code_hash, uid, expires_at) VALUES (@h, @u, @x)");
            cmd.Add("@h", codeHash);
            cmd.Add("@u", uid);
            cmd.Add("@x", expires);
            cmd.ExecuteNonQuery();
            return true;
        });

    /// <summary>Uses a reset code once: sets the password hash and ends every session. Null when the code is unknown or expired.</summary>
    public Task<(string Uid, long Generation)?> ResetPasswordAsync(string codeHash, string passwordHash, long now) =>
        storage.Writes.RunAsync<(string, long)?>((c, tx) =>
        {
            string? uid = null;
            long expires = 0;
            using (var cmd = c.Command(tx, "SELECT uid, expires_at FROM reset_codes WHERE code_hash = @h"))
            {
                cmd.Add("@h", codeHash);
                using var r = cmd.ExecuteReader();
                if (r.Read())
                {
                    uid = r.GetString(0);
                    expires = r.GetInt64(1);
                }
            }
            if (uid is null)
            {
                return null;
            }
            // The code is spent before its expiry is judged, so an expired one is cleared too and
            // a second use finds no row.
            using (var del = c.Command(tx, "DELETE FROM reset_codes WHERE code_hash = @h"))
            {
                del.Add("@h", codeHash);
                del.ExecuteNonQuery();
            }
            if (expires <= now)
            {
                return null;
            }
            using (var set = c.Command(tx, "UPDATE users SET pw_hash = @p WHERE uid = @u"))
            {
                set.Add("@p", passwordHash);
                set.Add("@u", uid);
                set.ExecuteNonQuery();
            }
            // Ends the sessions in the same transaction as the new hash; the caller passes the
            // returned generation on to its in-memory record.
            return (uid, RevokeAll(c, tx, uid));
        });

    private async Task<UserRecord?> ReadUserAsync(string sql, string value)
    {
        await using var c = storage.OpenRead();
        return ReadUser(c, null, sql, value);
    }

    private static UserRecord? ReadUser(DbConnection c, DbTransaction? tx, string sql, string value)
    {
        using var cmd = c.Command(tx, sql);
        cmd.Add("@e", value);
        using var r = cmd.ExecuteReader();
        if (!r.Read())
        {
            return null;
        }
        return new UserRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4));
    }

    private static bool EmailTaken(DbConnection c, DbTransaction tx, string email, string? exceptUid)
    {
        using var cmd = c.Command(tx, "SELECT uid FROM users WHERE email_norm = @n");
        cmd.Add("@n", EmailAddress.Normalize(email));
        // With exceptUid null, any owner counts as taken, since no uid equals null.
        return cmd.ExecuteScalar() is string uid && uid != exceptUid;
    }

    private static void InsertRefresh(DbConnection c, DbTransaction tx, string uid, string hash, long expires)
    {
        // Expired tokens of this account go when it gets a new one, so the table does not keep them forever.
        using (var old = c.Command(tx, "DELETE FROM refresh_tokens WHERE uid = @u AND expires_at < @x"))
        {
            old.Add("@u", uid);
            // Callers set expires to now plus RefreshLifetime, so subtracting the lifetime gives
            // back now: with a lifetime of 1000 and expires 5000, rows that ended before 4000 go.
            // An expiry computed any other way would shift this cutoff.
            old.Add("@x", expires - (long)TokenService.RefreshLifetime.TotalSeconds);
            old.ExecuteNonQuery();
        }
        using var cmd = c.Command(tx, "INSERT INTO refresh_tokens (token_hash, uid, expires_at) VALUES (@h, @u, @x)");
        cmd.Add("@h", hash);
        cmd.Add("@u", uid);
        cmd.Add("@x", expires);
        cmd.ExecuteNonQuery();
    }

    // Refresh tokens go, and the generation moves on so the ID tokens already out stop working too.
    private static long RevokeAll(DbConnection c, DbTransaction tx, string uid)
    {
        using (var cmd = c.Command(tx, "DELETE FROM refresh_tokens WHERE uid = @u"))
        {
            cmd.Add("@u", uid);
            cmd.ExecuteNonQuery();
        }
        // A first revocation inserts 1, which already differs from the 0 read for an account
        // without a row; later ones go 1 to 2 and so on. RETURNING hands back the new number from
        // the same statement.
        using var bump = c.Command(tx, "INSERT INTO sessions (uid, generation) VALUES (@u, 1) ON CONFLICT (uid) DO UPDATE SET generation = sessions.generation + 1 RETURNING generation");
        bump.Add("@u", uid);
        return Convert.ToInt64(bump.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
