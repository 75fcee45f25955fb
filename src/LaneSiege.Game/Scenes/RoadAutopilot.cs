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

    /// <summary>Instead of searching: wait for the first coop invitation, accept it and play the coop match.</summary>
    public bool CoopGuest;

    /// <summary>Instead of searching: add this full name as a friend, open a coop room once they are online, invite them and play.</summary>
    public string? CoopFriend;

    /// <summary>Seconds between two invitations of the same friend while the coop room waits.</summary>
    public float ReinviteSeconds = 15f;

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
    private bool _introduced;
    private bool _friendAsked;
    private float _sinceInvite = float.MaxValue;
    private InviteObject? _accepted;
    private float _sinceAccept;

    private bool IsCoop => CoopGuest || CoopFriend is not null;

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

    /// <summary>The progression tended between matches.</summary>
    public ProgressionAutopilot Progression { get; } = new();

    /// <summary>The profile line of a record: the account's numbers, the seven slots as chest kinds (-1 empty), then each unit's cards and level.</summary>
    public static string ProfileLineOf(PlayerUser p)
    {
        var chests = string.Join(',', Enumerable.Range(0, Chests.SlotCount).Select(i => p.chests.Get(i).ToString(CultureInfo.InvariantCulture)));
        string Units(Func<bool, int, int> value) => string.Join(',', new[] { true, false }.SelectMany(atk => Enumerable.Range(1, 6)
            .Select(u => UnitKeys.Of(atk, u) + ":" + value(atk, u).ToString(CultureInfo.InvariantCulture))));
        var cards = Units((atk, u) => atk ? p.atkunits.GetCards(u) : p.defunits.GetCards(u));
        var levels = Units((atk, u) => atk ? p.atkunits.GetLevel(u) : p.defunits.GetLevel(u));
        return string.Create(CultureInfo.InvariantCulture,
            $"profile: username={p.username} cur={p.cur} dia={p.rcur} elo={p.elo} exp={p.exp} lvl={p.lvl} chests={chests} cards={cards} levels={levels}");
    }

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
            case LevelLoader.CoopScene:
                InCoopMatch();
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
        else if (scene.BuildIndex == LevelLoader.CoopScene)
        {
            Line?.Invoke("match: coop with a friend");
            BotMatch.AddAutopilot(scene);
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
        if (!_introduced)
        {
            _introduced = true;
            Line?.Invoke("me: " + player.FullName);
        }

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

        // Between matches, and before the last line, the chests, ads and upgrades come first.
        if (Progression.Step(Host, player, Time.DeltaTime))
            return;

        if (Played >= Matches)
        {
            if (Buy_MGR.Writes is { } writes && !(writes.LastWrite.IsCompleted && writes.LastScoreWrite.IsCompleted))
                return;
            ProfileLine = ProfileLineOf(player) + (IsCoop ? " coopcards=" + player.cards.ToString(CultureInfo.InvariantCulture) : "");
            Line?.Invoke(ProfileLine);
            Done = true;
            return;
        }

        if (IsCoop)
        {
            CoopInMenu();
            return;
        }

        if (!_searched && Matchmaking.instance is { } rooms && rooms.Buttons.SearchAndCoop && SearchWhen())
        {
            _searched = true;
            rooms.OnClickRoom(true);
        }
    }

    // The guest takes the first invitation (another one if that join came to nothing); the host adds its friend,
    // opens a coop room once the friend is online and invites them, again now and then while the room waits.
    private void CoopInMenu()
    {
        if (Matchmaking.instance is not { } rooms || FriendlistControl.instance is not { } friends || rooms.LoadStarted)
            return;
        var dt = Time.DeltaTime;
        if (CoopGuest)
        {
            _sinceAccept += dt;
            if (_accepted is not null && _sinceAccept < 20f)
                return;
            if (friends.Invites.FirstOrDefault(i => !i.IsClosed && i != _accepted) is { } invite && rooms.Buttons.SearchAndCoop)
            {
                _accepted = invite;
                _sinceAccept = 0f;
                Line?.Invoke("coop: accepting the invitation of " + invite._NameID);
                invite.MatchRequest(true);
            }

            return;
        }

        var name = CoopFriend!;
        if (!_friendAsked)
        {
            _friendAsked = true;
            if (!friends.Friends.Any(f => f.IsName(name)))
            {
                friends.SetFriendAdd(name);
                friends.AddTypedFriend();
            }
        }

        if (friends.Friends.FirstOrDefault(f => f.IsName(name)) is not { Is_Online: true })
            return;
        if (!rooms.IsCoop)
        {
            if (rooms.Buttons.SearchAndCoop)
                rooms.JoinCoop(true);
            return;
        }

        _sinceInvite += dt;
        if (rooms.Buttons.LeaveCoopAndInvite && _sinceInvite >= ReinviteSeconds)
        {
            _sinceInvite = 0f;
            Line?.Invoke("coop: inviting " + name);
            friends.InviteFriend(name);
        }
    }

    private void InCoopMatch()
    {
        if (_leaving || GameManagerCoop.instance is not { GameIsOverBool: true } match)
            return;
        _overFor += Time.DeltaTime;
        if (_overFor < EndScreenPause)
            return;
        _leaving = true;
        _awaitingResult = true;
        Line?.Invoke("coop: wave=" + match.WaveI.ToString(CultureInfo.InvariantCulture));
        Line?.Invoke(BotMatch.ResultLine(Host.Prefs) + " GainCard=" + Host.Prefs.GetInt(PrefKeys.GainCard).ToString(CultureInfo.InvariantCulture));
        match.Menu();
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
