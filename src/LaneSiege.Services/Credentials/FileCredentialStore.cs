/*
 * Holds named secrets in a dictionary and mirrors it to an encrypted file. Get, Set and Delete
 * take _gate and start with Load, which decrypts the file on first use and afterwards returns the
 * cached _entries. Set and Delete change that dictionary, and Save then encrypts and rewrites it
 * whole. The data file is laid out as magic (4 bytes), nonce (12), tag (16) and ciphertext, and
 * Load and Save must agree on this.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace LaneSiege.Services.Credentials;

/// <summary>
/// Credential store in the profile's config folder: one file encrypted with AES-GCM, its 256-bit key in a
/// separate key file. Both files are created readable and writable by the user only (mode 600) and are
/// replaced atomically (temporary file, then rename).
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    /// <summary>File name of the encrypted secrets.</summary>
    public const string DataFileName = "credentials.bin";

    /// <summary>File name of the key.</summary>
    public const string KeyFileName = "credentials.key";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Marks the file format and is also passed to AES-GCM as associated data, so the tag covers it
    /// and both directions must pass the same bytes.
    /// </summary>
    private static readonly byte[] Magic = "LSC1"u8.ToArray();
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;

    private readonly object _gate = new();
    private readonly string _dataPath;
    private readonly string _keyPath;
    /// <summary>
    /// Null until the first Load; read and changed only under _gate.
    /// </summary>
    private Dictionary<string, string>? _entries;

    /// <summary>A store kept in <paramref name="folder"/> (created when first written).</summary>
    public FileCredentialStore(string folder)
    {
        Folder = folder;
        _dataPath = Path.Combine(folder, DataFileName);
        _keyPath = Path.Combine(folder, KeyFileName);
    }

    /// <summary>The store of a profile's config folder.</summary>
    public static FileCredentialStore ForProfile(string profile) => new(ConfigFolder.For(profile));

    /// <summary>The folder holding the two files.</summary>
    public string Folder { get; }

    /// <inheritdoc />
    public string? Get(string name)
    {
        lock (_gate)
            return Load().GetValueOrDefault(name);
    }

    /// <inheritdoc />
    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            var entries = Load();
            entries[name] = value;
            Save(entries);
        }
    }

    /// <inheritdoc />
    public bool Delete(string name)
    {
        lock (_gate)
        {
            var entries = Load();
            // An unknown name returns before Save, so the file is not rewritten.
            if (!entries.Remove(name))
                return false;
            Save(entries);
            return true;
        }
    }

    private Dictionary<string, string> Load()
    {
        if (_entries is not null)
            return _entries;
        // Assigned before the files are read, so each early return or caught error below leaves an
        // empty store cached and later calls do not read again.
        _entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_dataPath) || !File.Exists(_keyPath))
            return _entries;
        try
        {
            var key = File.ReadAllBytes(_keyPath);
            var blob = File.ReadAllBytes(_dataPath);
            // The length test comes first because the slices below need at least 4 + 12 + 16 = 32
            // bytes. Exactly 32 passes with an empty ciphertext, which then fails as JSON and also
            // reads as empty.
            if (key.Length != KeySize || blob.Length < Magic.Length + NonceSize + TagSize || !blob.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                return _entries;
            var nonce = blob.AsSpan(Magic.Length, NonceSize);
            var tag = blob.AsSpan(Magic.Length + NonceSize, TagSize);
            var cipher = blob.AsSpan(Magic.Length + NonceSize + TagSize);
            var plain = new byte[cipher.Length];
            // Decrypt throws a CryptographicException when the tag does not match the key, nonce,
            // ciphertext and magic, so altered content never reaches the JSON parser.
            using (var aes = new AesGcm(key, TagSize))
                aes.Decrypt(nonce, cipher, tag, plain, Magic);
            var loaded = JsonSerializer.Deserialize(plain, CredentialJsonContext.Default.DictionaryStringString);
            if (loaded is not null)
                _entries = new Dictionary<string, string>(loaded, StringComparer.Ordinal);
            CryptographicOperations.ZeroMemory(plain);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            // A tampered or foreign file reads as empty: the player signs in again, nothing is trusted.
        }
        return _entries;
    }

    private void Save(Dictionary<string, string> entries)
    {
        // The overload taking a mode is not supported on Windows. Elsewhere the execute bit is
        // added because a directory cannot be entered without it.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(Folder);
        else
            Directory.CreateDirectory(Folder, OwnerOnly | UnixFileMode.UserExecute);
        // A new key is on disk before the data encrypted with it is written.
        var key = LoadOrCreateKey();
        var plain = JsonSerializer.SerializeToUtf8Bytes(entries, CredentialJsonContext.Default.DictionaryStringString);
        // GCM ciphertext is as long as the plain text, so 50 bytes of JSON make a blob of 82.
        var blob = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(blob, 0);
        var nonce = blob.AsSpan(Magic.Length, NonceSize);
        // Fills the nonce in place inside the blob. It must be new for each save, since AES-GCM
        // loses its protection when a nonce repeats under one key.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
            aes.Encrypt(nonce, plain, blob.AsSpan(Magic.Length + NonceSize + TagSize), blob.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        CryptographicOperations.ZeroMemory(plain);
        WriteOwnerOnly(_dataPath, blob);
    }

    private byte[] LoadOrCreateKey()
    {
        // A key file of the wrong length is replaced by a new key; Load does not decrypt with such
        // a key either.
        if (File.Exists(_keyPath))
        {
            var existing = File.ReadAllBytes(_keyPath);
            if (existing.Length == KeySize)
                return existing;
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        WriteOwnerOnly(_keyPath, key);
        return key;
    }

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        // The temporary file sits beside its target so that the rename stays within one file
        // system, and the random part keeps concurrent writers apart.
        var temp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                // The bytes must reach the disk before the rename, or a crash could leave the
                // final name on incomplete content.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only what a
            // failed write left.
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }
}
