namespace LaneSiege.Server.Auth;

/// <summary>The account tables, written once for both providers with their text and 64-bit integer types.</summary>
public static class AccountSql
{
    public static IEnumerable<string> Schema(string text, string bigint) =>
    [
        $"CREATE TABLE IF NOT EXISTS users (uid {text} PRIMARY KEY, email {text}, email_norm {text} UNIQUE, display_name {text} NOT NULL, photo_url {text} NOT NULL, pw_hash {text}, created_at {bigint} NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash {text} PRIMARY KEY, uid {text} NOT NULL, expires_at {bigint} NOT NULL)",
        "CREATE INDEX IF NOT EXISTS refresh_tokens_uid ON refresh_tokens (uid)",
        $"CREATE TABLE IF NOT EXISTS devices (device_id {text} PRIMARY KEY, secret_hash {text} NOT NULL, uid {text})",
        $"CREATE TABLE IF NOT EXISTS reset_codes (code_hash {text} PRIMARY KEY, uid {text} NOT NULL, expires_at {bigint} NOT NULL)",
        // Each "end every session" of an account counts one up; ID tokens of an older count are refused.
        $"CREATE TABLE IF NOT EXISTS sessions (uid {text} PRIMARY KEY, generation {bigint} NOT NULL)",
    ];
}
