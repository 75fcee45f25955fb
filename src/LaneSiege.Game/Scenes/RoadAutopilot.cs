using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Modes;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Social;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Plays the whole road unattended, as a player's taps would: a guest sign-in on a fresh profile, the tutorial
/// when the menu offers it (a new player's first visit), a random search from the menu, the match (the autopilot
/// defender or attacker takes the local side), the end screen's menu button, and the result applied by the next
/// menu; after <see cref="Matches"/> results it reports the profile and is done. Lives on an object that
/// survives scene loads.
/// </summary>
public sealed class RoadAutopilot : Behaviour
{
    /// <summary>Seconds the end screen stays before the menu button is pressed.</summary>
    public float EndScreenPause = 3f;

    /// <summary>Matches to play.</summary>
    public int Matches = 1;

    /// <summary>Holds each search back until it holds (a test lets one player open the room another finds).</summary>
    public Func<bool> SearchWhen = () => true;

    private Scene? _scene;
    private bool _guestAsked;
    private bool _searched;
    private bool _leaving;
    private bool _awaitingResult;
    private float _overFor;
    private bool _tutorialDue;
    private bool _tutorialFinished;

    /// <summary>Results applied so far.</summary>
    public int Played { get; private set; }

    /// <summary>All matches played and their results written.</summary>
    public bool Done { get; private set; }

    /// <summary>"profile: username=… cur=… elo=… exp=… lvl=…" once done.</summary>
    public string? ProfileLine { get; private set; }

    /// <summary>Raised with each line worth printing: each match's side and opponent, its end screen's result, then the profile.</summary>
    public event Action<string>? Line;

    /// <summary>Starts an autopilot for <paramref name="host"/>; the scenes are expected to follow from the login scene.</summary>
    public static RoadAutopilot Attach(GameHost host, int matches)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var obj = new SceneObject("RoadAutopilot");
        var pilot = obj.AddComponent<RoadAutopilot>();
        pilot.Matches = Math.Max(1, matches);
        host.Add(obj);
        host.Scenes.DontDestroyOnLoad(obj);
        host.Scenes.SceneLoaded += pilot.OnSceneLoaded;
        return pilot;
    }

    /// <summary>The profile line of a record.</summary>
    public static string ProfileLineOf(PlayerUser p) => string.Create(CultureInfo.InvariantCulture,
        $"profile: username={p.username} cur={p.cur} elo={p.elo} exp={p.exp} lvl={p.lvl}");

    protected override void OnDestroy() => Host.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        if (Done)
            return;
        var scene = Host.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _searched = false;
            _leaving = false;
            _overFor = 0f;
        }

        switch (scene.BuildIndex)
        {
            case LevelLoader.LoginScene:
                InLogin();
                break;
            case LevelLoader.MenuScene:
                InMenu();
                break;
            case LevelLoader.PvpScene:
                InMatch();
                break;
            case LevelLoader.TutorialScene:
                InTutorial();
                break;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == LevelLoader.MenuScene && !Host.Prefs.HasKey(PrefKeys.SawTut))
        {
            // A new player's first menu offers the tutorial (when the room service is already connected).
            _tutorialDue = true;
        }
        else if (scene.BuildIndex == LevelLoader.TutorialScene)
        {
            _tutorialDue = false;
            _tutorialFinished = false;
            TutorialAutopilot tutorial = scene.Add(new SceneObject("TutorialAutopilot")).AddComponent<TutorialAutopilot>();
            tutorial.Finished += () =>
            {
                _tutorialFinished = true;
                Line?.Invoke("tutorial: done");
            };
        }
        else if (scene.BuildIndex == LevelLoader.PvpScene)
        {
            var scripted = Host.Prefs.HasKey(PrefKeys.SStart);
            Line?.Invoke("match: " + (CrossString.IsAttack ? "attack" : "defend") + " against " + (scripted ? "the scripted attacker" : "a player"));
            if (CrossString.IsAttack)
                scene.Add(new SceneObject("AutopilotAttacker")).AddComponent<AutopilotAttacker>();
            else
                BotMatch.AddAutopilot(scene);
        }
    }

    private void InLogin()
    {
        if (_guestAsked || Host.FindComponent<DBConnection>() is not { } login)
            return;
        if (login.auth is not { } auth || !auth.Restored.IsCompleted || auth.CurrentUser is not null || login.IsLogging)
            return;
        _guestAsked = true;
        login.PlayAsGuest();
    }

    private void InMenu()
    {
        if (NetworkManagerConnection.instance is not { IsSetUp: true } menu || menu.GetPlayerUser() is not { } player)
            return;
        if (_awaitingResult)
        {
            _awaitingResult = false;
            Played++;
        }

        if (_tutorialDue)
        {
            // The offered tutorial loads by itself; a menu that could not offer it says so and goes on.
            if (Matchmaking.instance is { } offer && offer.RoomName.StartsWith(RoomNames.TutorialPrefix, StringComparison.Ordinal))
                return;
            if (Host.FindComponent<TutorialOffer>() is { IsPending: true })
                return;
            _tutorialDue = false;
            Line?.Invoke("tutorial: not offered");
        }

        if (Played >= Matches)
        {
            if (Buy_MGR.Writes is { } writes && !(writes.LastWrite.IsCompleted && writes.LastScoreWrite.IsCompleted))
                return;
            ProfileLine = ProfileLineOf(player);
            Line?.Invoke(ProfileLine);
            Done = true;
            return;
        }

        if (!_searched && Matchmaking.instance is { } rooms && rooms.Buttons.SearchAndCoop && SearchWhen())
        {
            _searched = true;
            rooms.OnClickRoom(true);
        }
    }

    private void InTutorial()
    {
        if (_leaving || !_tutorialFinished || GameManager.instance is not { } match)
            return;
        _overFor += Time.DeltaTime;
        if (_overFor < EndScreenPause)
            return;
        _leaving = true;
        match.Menu();
    }

    private void InMatch()
    {
        if (_leaving || GameManager.instance is not { GameIsOverBool: true } match)
            return;
        _overFor += Time.DeltaTime;
        if (_overFor < EndScreenPause)
            return;
        _leaving = true;
        _awaitingResult = true;
        Line?.Invoke(BotMatch.ResultLine(Host.Prefs));
        match.Menu();
    }
}
