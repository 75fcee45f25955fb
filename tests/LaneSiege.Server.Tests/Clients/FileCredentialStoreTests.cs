using System.Text;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Server.Tests.Clients;

public class FileCredentialStoreTests
{
    [Fact]
    public void SecretsSurviveANewInstanceAndAreNotInTheFileInTheClear()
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
            Assert.DoesNotContain(secret, Encoding.Unicode.GetString(bytes), StringComparison.Ordinal);
            Assert.DoesNotContain(CredentialNames.Password, Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void FilesAreReadableByTheUserOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "profile");
        new FileCredentialStore(folder).Set("k", "v");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, FileCredentialStore.DataFileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, FileCredentialStore.KeyFileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(2, Directory.GetFiles(folder).Length); // no temporary file left behind
    }

    [Fact]
    public void DeleteRemovesOnlyThatSecret()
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

    [Theory]
    [InlineData(FileCredentialStore.DataFileName)]
    [InlineData(FileCredentialStore.KeyFileName)]
    public void TamperedFileReadsAsEmpty(string file)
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

    [Theory]
    [InlineData("default", true)]
    [InlineData("Player_2-b", true)]
    [InlineData("../evil", false)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    public void ProfileFolderNames(string profile, bool valid)
    {
        if (valid)
            Assert.EndsWith(Path.Combine("LaneSiege", profile), ConfigFolder.For(profile), StringComparison.Ordinal);
        else
            Assert.Throws<ArgumentException>(() => ConfigFolder.For(profile));
    }
}
