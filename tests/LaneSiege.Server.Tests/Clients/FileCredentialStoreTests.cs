/*
 * Exercises FileCredentialStore against a real temporary folder, and the check ConfigFolder makes
 * on profile names. To prove that a secret was saved, a test writes through one store and reads
 * through a new one on the same folder, so the value must come from the files and not from memory.
 * The store keeps a data file and a key file, and damage to either makes it read as empty.
 */
using System.Text;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Server.Tests.Clients;

public class FileCredentialStoreTests
{
    [Fact]
    public void Secrets_survive_a_new_instance_and_are_not_in_the_file_in_the_clear()
    {
        using var dir = new TempFolder();
        const string secret = "hunter2-very-secret-password";
        new FileCredentialStore(dir.Path).Set(CredentialNames.Password, secret);

        var again = new FileCredentialStore(dir.Path);

        Assert.Equal(secret, again.Get(CredentialNames.Password));
        foreach (var file in Directory.GetFiles(dir.Path))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.DoesNotContain(secret, Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
            // A secret stored as two-byte characters would slip past the UTF-8 search, so the
            // UTF-16 form is looked for too.
            Assert.DoesNotContain(secret, Encoding.Unicode.GetString(bytes), StringComparison.Ordinal);
            Assert.DoesNotContain(CredentialNames.Password, Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Files_are_readable_by_the_user_only()
    {
        // Unix file modes do not apply on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        // This subfolder does not exist yet, so the store has to create it and its mode is the
        // store's doing, not TempFolder's.
        var folder = Path.Combine(dir.Path, "profile");
        new FileCredentialStore(folder).Set("k", "v");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, FileCredentialStore.DataFileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, FileCredentialStore.KeyFileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(2, Directory.GetFiles(folder).Length); // no temporary file left behind
    }

    [Fact]
    public void Delete_removes_only_that_secret()
    {
        using var dir = new TempFolder();
        var store = new FileCredentialStore(dir.Path);
        store.Set("a", "1");
        store.Set("b", "2");

        Assert.True(store.Delete("a"));
        Assert.False(store.Delete("a"));

        var again = new FileCredentialStore(dir.Path);
        Assert.Null(again.Get("a"));
        Assert.Equal("2", again.Get("b"));
    }

    /// <summary>
    /// XOR with 0x5A changes any byte, so the chosen file is surely damaged. The store must then
    /// read as empty instead of throwing, and a later Set must leave files that a new instance can
    /// read.
    /// </summary>
    [Theory]
    [InlineData(FileCredentialStore.DataFileName)]
    [InlineData(FileCredentialStore.KeyFileName)]
    public void Tampered_file_reads_as_empty(string file)
    {
        using var dir = new TempFolder();
        new FileCredentialStore(dir.Path).Set("a", "1");
        var path = Path.Combine(dir.Path, file);
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        var store = new FileCredentialStore(dir.Path);

        Assert.Null(store.Get("a"));
        store.Set("b", "2"); // still writable afterwards
        Assert.Equal("2", new FileCredentialStore(dir.Path).Get("b"));
    }

    /// <summary>
    /// The name becomes the last folder of the path, so a separator, a climb to the parent or an
    /// empty name is refused.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("Player_2-b", true)]
    [InlineData("../evil", false)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    public void Profile_folder_names(string profile, bool valid)
    {
        if (valid)
            Assert.EndsWith(Path.Combine("LaneSiege", profile), ConfigFolder.For(profile), StringComparison.Ordinal);
        else
            Assert.Throws<ArgumentException>(() => ConfigFolder.For(profile));
    }
}
