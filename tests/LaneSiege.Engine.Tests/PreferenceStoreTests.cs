/*
 * Tests the preference file through real disk writes in a temporary folder. Values are set on one
 * store, saved, and read by a second store opened on the same path, so a passing check shows that
 * they reached the disk. The remaining tests cover a failed save, the host's automatic save and
 * the default path of a profile.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Storage;

namespace LaneSiege.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder. It is only a path here; cases that write nothing leave Dispose with nothing to
    /// delete.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesiege-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_with_types_has_and_delete()
    {
        // The subfolder "p" does not exist yet, so Save has to create it.
        var path = Path.Combine(_dir, "p", "preferences.json");
        var a = new PreferenceStore(path);
        a.SetInt("Gold", 12);
        a.SetFloat("SoundVolume", 0.25f);
        a.SetString("PrefATK", "01234");
        a.SetString("Gone", "x");
        a.DeleteKey("Gone");
        a.Save();
        var b = new PreferenceStore(path);
        Assert.Equal(12, b.GetInt("Gold"));
        Assert.Equal(0.25f, b.GetFloat("SoundVolume"));
        Assert.Equal("01234", b.GetString("PrefATK"));
        Assert.False(b.HasKey("Gone"));
        Assert.Equal(7, b.GetInt("Missing", 7));
        Assert.Equal(3, b.GetInt("PrefATK", 3)); // wrong type reads the default
        b.DeleteAll();
        Assert.False(b.HasKey("Gold"));
    }

    [Fact]
    public void Crash_mid_write_keeps_the_previous_file()
    {
        var path = Path.Combine(_dir, "preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("Elo", 1000);
        store.Save();
        store.SetInt("Elo", 2000);
        store.SetString("Big", new string('x', 10_000));
        // Makes Save fail partway. The store must stay dirty so that a later Save tries again, and
        // the file on disk must still hold 1000.
        store.MidWriteHook = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);
        Assert.True(store.IsDirty);
        Assert.Equal(1000, new PreferenceStore(path).GetInt("Elo"));

        store.MidWriteHook = null;
        store.Save();
        Assert.Equal(2000, new PreferenceStore(path).GetInt("Elo"));
    }

    [Fact]
    public void Host_saves_at_the_end_of_a_frame_that_changed_something()
    {
        var path = Path.Combine(_dir, "h.json");
        var host = new GameHost(new HostOptions { PreferencesPath = path });
        host.Prefs.SetInt("Mute", 1);
        // Setting a value changes memory only; the file appears once the frame ends.
        Assert.False(File.Exists(path));
        host.Step();
        Assert.Equal(1, new PreferenceStore(path).GetInt("Mute"));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("")]
    [InlineData("a/b")]
    public void Profile_names_cannot_leave_the_config_folder(string profile) =>
        Assert.Throws<ArgumentException>(() => PreferenceStore.DefaultPath(profile));

    [Fact]
    public void Each_profile_has_its_own_folder()
    {
        var a = PreferenceStore.DefaultPath("alice");
        var b = PreferenceStore.DefaultPath("bob");
        Assert.NotEqual(Path.GetDirectoryName(a), Path.GetDirectoryName(b));
        Assert.EndsWith(Path.Combine("LaneSiege", "alice", "preferences.json"), a);
    }
}
