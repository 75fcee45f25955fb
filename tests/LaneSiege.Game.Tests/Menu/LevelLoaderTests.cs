/*
 * Covers the way from the menu into a match and back. The load methods of LevelLoader set the side
 * flag and the decks in CrossString, close the room and show progress until the new scene takes
 * over; the later tests follow the guard, the back button and the fader that change scenes
 * afterwards. Tests build a host through MenuHost first, because Net, CrossString and the
 * singletons belong to the current host. Scene changes and fades need frames, so each check comes
 * after a number of steps of 1/30 s.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Menu;

public class LevelLoaderTests
{
    /// <summary>
    /// A reported 0.9 already counts as full: 0.45 / 0.9 gives 0.5, and 1 is capped at a full bar
    /// instead of running to 1.11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0")]
    [InlineData(0.45f, 0.5f, "50")]
    [InlineData(0.9f, 1f, "100")]
    [InlineData(1f, 1f, "100")]
    public void Reported_progress_fills_the_bar_and_the_text(float reported, float fill, string text)
    {
        Assert.Equal(fill, LevelLoader.FillFor(reported), 5);
        Assert.Equal(text, LevelLoader.PercentText(LevelLoader.FillFor(reported)));
    }

    /// <summary>
    /// 12.5 becomes 12 and 13.5 becomes 14, so a half goes to the even whole number; 0.5 therefore
    /// shows as 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12")]
    [InlineData(0.135f, "14")]
    [InlineData(0.005f, "0")]
    public void Halves_go_to_the_even_neighbour(float fill, string text) => Assert.Equal(text, LevelLoader.PercentText(fill));

    /// <summary>
    /// In pvp the master attacks unless the bot key is set, in coop the master attacks, and in the
    /// tutorial the player attacks with or without a room.
    /// </summary>
    [Theory]
    [InlineData("pvp", true, false, true)]
    [InlineData("pvp", true, true, false)]
    [InlineData("pvp", false, false, false)]
    [InlineData("pvp", false, true, false)]
    [InlineData("coop", true, false, true)]
    [InlineData("coop", false, false, false)]
    [InlineData("tutorial", true, false, true)]
    [InlineData("tutorial", false, false, true)]
    public void Side_flag_follows_mode_role_and_bot_key(string mode, bool master, bool botKey, bool attacks)
    {
        var host = MenuHost.Create();
        var menu = MenuHost.OpenMenu(host);
        if (master)
        {
            // Offline mode gives the test a room without a relay, and its creator is the master.
            // The step lets the room settle before a load method asks for the role.
            Net.OfflineMode = true;
            Net.Connect("v1");
            Net.CreateRoom("r", new RoomOptions { MaxPlayers = 2 });
            host.Step();
        }

        if (botKey)
            host.Prefs.SetInt(PrefKeys.SStart, 1);
        // Starts from the opposite of the expected value, so a load method that leaves the flag
        // alone fails the test.
        CrossString.IsAttack = !attacks;
        var loader = LevelLoader.Instance!;
        switch (mode)
        {
            case "pvp": loader.loadLvl(); break;
            case "coop": loader.loadLvlCoop(); break;
            default: loader.InitTutorial(); break;
        }

        Assert.Equal(attacks, CrossString.IsAttack);
        Assert.True(loader.Canv!.Enabled);
        if (master)
        {
            // Loading closes and hides the room, so nobody can join a match that is already on its
            // way.
            Assert.False(Net.CurrentRoom!.IsOpen);
            Assert.False(Net.CurrentRoom.IsVisible);
        }

        Assert.NotNull(menu);
    }

    [Fact]
    public void Decks_are_the_deck_panels_own_arrays()
    {
        var host = MenuHost.Create();
        MenuHost.OpenMenu(host);
        // Differs from the starting deck 1, 2, 3, 4 in its third slot, so the attack and defence
        // decks cannot be mistaken for each other.
        ATKSlotPanel.instance!.SetAtkPlay(1, 2, 5, 4);
        LevelLoader.Instance!.loadLvl();
        Assert.Same(ATKSlotPanel.instance._ATKVemb, CrossString.AtkInvent);
        Assert.Same(DEFSlotPanel.instance!._DEFVemb, CrossString.DefInvent);
        Assert.Equal(new[] { 1, 2, 5, 4 }, CrossString.AtkInvent);
        Assert.Equal(new[] { 1, 2, 3, 4 }, CrossString.DefInvent);
    }

    [Fact]
    public void A_new_players_match_gets_the_decks_of_a_match_opened_without_the_menu()
    {
        // A match opened straight from the desktop once played another defender deck than a new player's
        // stored one, so the two met the scripted attacker with different towers.
        var direct = new GameHost(new HostOptions());
        direct.MakeCurrent();
        // The spreads copy the decks into new arrays, so nothing done later through the menu host
        // can alter the values compared.
        int[] directAtk = [.. CrossString.AtkInvent], directDef = [.. CrossString.DefInvent];

        var host = MenuHost.Create();
        MenuHost.OpenMenu(host);
        LevelLoader.Instance!.loadLvl();

        Assert.Equal(CrossString.DefaultDeck, directDef);
        Assert.Equal(CrossString.DefaultDeck, directAtk);
        Assert.Equal(directDef, CrossString.DefInvent);
        Assert.Equal(directAtk, CrossString.AtkInvent);
    }

    [Fact]
    public void Load_shows_progress_until_the_match_scene_replaces_the_menu()
    {
        var host = MenuHost.Create();
        host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, _ => { });
        MenuHost.OpenMenu(host);
        var loader = LevelLoader.Instance!;
        var seen = new List<string>();
        loader.loadLvl();
        // Ten frames are the limit, so a load that never finishes fails the scene check instead of
        // hanging. The loader goes away with the menu, hence its text is read only while it is
        // alive.
        for (var i = 0; i < 10 && host.Scenes.ActiveScene.BuildIndex != PvpScene.BuildIndex; i++)
        {
            host.Step();
            if (!loader.IsDestroyed)
                seen.Add(loader.ProgressT!.Content);
        }

        Assert.Equal(PvpScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);
        Assert.NotEmpty(seen);
        Assert.All(seen, t => Assert.InRange(int.Parse(t, System.Globalization.CultureInfo.InvariantCulture), 0, 100));
    }

    [Fact]
    public void A_second_loader_leaves_the_live_one_in_place()
    {
        var host = MenuHost.Create();
        MenuHost.OpenMenu(host);
        var live = LevelLoader.Instance;
        // The newcomer gets a frame to run its start hooks, which is when it could take over the
        // static instance.
        var other = new SceneObject("Other");
        other.AddComponent<LevelLoader>();
        host.Add(other);
        host.Step();
        Assert.Same(live, LevelLoader.Instance);
    }

    /// <summary>
    /// A match scene opened without a connection falls back to the menu within three frames; the
    /// connected coop row shows that the guard leaves other peers alone.
    /// </summary>
    [Theory]
    [InlineData(CoopScene.BuildIndex, false, MenuScene.BuildIndex)]
    [InlineData(CoopScene.BuildIndex, true, CoopScene.BuildIndex)]
    [InlineData(TutorialScene.BuildIndex, false, MenuScene.BuildIndex)]
    [InlineData(PvpScene.BuildIndex, false, MenuScene.BuildIndex)]
    public void Match_scene_guard_sends_a_disconnected_peer_to_the_menu(int scene, bool connected, int expected)
    {
        var host = MenuHost.Create();
        GameScenes.RegisterAll(host);
        if (connected)
        {
            Net.OfflineMode = true;
            Net.Connect("v1");
        }

        host.Scenes.LoadScene(scene);
        host.Step(3);
        Assert.Equal(expected, host.Scenes.ActiveScene.BuildIndex);
    }

    // A build index no game scene uses.
    private const int ShellIndex = 9;

    [Fact]
    public void A_shell_match_scene_leads_back_to_the_menu_and_leaves_the_room()
    {
        var host = MenuHost.Create();
        GameScenes.RegisterAll(host);
        host.Scenes.Register(ShellIndex, "Shell", scene => ShellScene.Build(scene, "A MATCH TO COME"));
        Net.OfflineMode = true;
        Net.Connect("v1");
        Net.CreateRoom("COOP_x", new RoomOptions { MaxPlayers = 2 });
        host.Scenes.LoadScene(ShellIndex);
        host.Step(2);
        // Found by name in the canvas's widget tree, so renaming the canvas or the button breaks
        // this test.
        var back = host.Scenes.ActiveScene.FindRoot("ShellCanvas")!.GetComponent<LaneSiege.Engine.UI.Canvas>()!.Root.Find<LaneSiege.Engine.UI.Button>("BackB")!;
        back.PerformClick();
        host.Step(3);
        Assert.Equal(MenuScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);
        Assert.False(Net.InRoom);
    }

    [Fact]
    public void Fader_covers_then_loads_the_named_scene()
    {
        var host = MenuHost.Create();
        GameScenes.RegisterAll(host);
        Net.OfflineMode = true;
        Net.Connect("v1");
        var obj = new SceneObject("Fader");
        var fader = obj.AddComponent<SceneFader>();
        fader.imag = new LaneSiege.Engine.UI.Image("Cover");
        host.Add(obj);
        // Forty steps are about 1.33 s, enough for the opening fade to clear the cover completely.
        host.Step(40);
        Assert.Equal(0f, fader.imag.Color.A, 2);
        fader.FadeTo(TutorialScene.Name);
        // Half a second into the fade the cover is about half opaque. The next 20 steps bring the
        // total to about 1.17 s, by which time the cover is complete and the scene has changed.
        host.Step(15);
        Assert.InRange(fader.imag.Color.A, 0.3f, 0.7f);
        host.Step(20);
        Assert.Equal(TutorialScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);
    }
}
