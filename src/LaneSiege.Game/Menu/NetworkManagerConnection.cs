using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Account;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Social;
using LaneSiege.Networking;
using LaneSiege.Services.Availability;

namespace LaneSiege.Game.Menu;

/// <summary>
/// The main-menu controller: binds the menu's services (the profile, the sound settings, the account
/// session, the reward writes) to the menu's panels and to the other controllers on its object. It starts
/// the menu (stored decks, sound settings, services, the one read of the profile record), runs the
/// first-frame set-up once the record has arrived, and keeps the operations other parts call it by.
/// Service callbacks only raise flags; the frame update acts on them.
/// </summary>
public sealed class NetworkManagerConnection : Behaviour
{
    /// <summary>Seconds over which the menu counts gold, rating and experience from before a match result to after it.</summary>
    public const float ResultCountSeconds = 1.5f;

    public static NetworkManagerConnection? instance
    {
        get => HostLocal<NetworkManagerConnection>.Value;
        set => HostLocal<NetworkManagerConnection>.Value = value;
    }

    public BuildSettings build = new();

    /// <summary>The profile texts of the menu.</summary>
    public ProfileTexts Texts = new();

    /// <summary>The account buttons and the forced sign-out panel.</summary>
    public AccountPanel Account = new();

    /// <summary>The sound widgets of the settings panel.</summary>
    public SoundPanel Sound = new();

    /// <summary>The reward and progression writes of this menu.</summary>
    public ProgressionWrites? Writes;

    /// <summary>The leaderboard panel: its rows and their display.</summary>
    public LeaderboardPanel Board = new();

    /// <summary>Test hook: told the name of each other Part's operation the first frame calls, in order.</summary>
    internal Action<string>? Trace;

    /// <summary>Test hook: the signed-in user's e-mail address when no auth service is installed.</summary>
    internal string? EmailOverride;

    private volatile int _availability = -1;
    private bool _isLogged;
    private bool _toLoginStarted;
    private MenuProfile? _profile;
    private AccountSession? _session;
    private SoundSettings? _sound;

    /// <summary>The menu's profile record and its writes.</summary>
    public MenuProfile Profile => _profile ??= new MenuProfile(Host.Prefs, () => UserId);

    /// <summary>The account operations of the menu.</summary>
    public AccountSession Session => _session ??= new AccountSession(Host.Prefs, () => Services);

    /// <summary>The stored sound settings.</summary>
    public SoundSettings SoundSettings => _sound ??= new SoundSettings(Host.Prefs);

    /// <summary>Whether the first-frame set-up has run.</summary>
    public bool IsSetUp => _isLogged;

    /// <summary>Seconds left on the forced sign-out countdown.</summary>
    public int DisconnectSeconds => Session.DisconnectTimer;

    /// <summary>The signed-in user's id, empty when nobody is signed in.</summary>
    public string UserId => Session.UserId;

    private Matchmaking? Rooms => Object.GetComponent<Matchmaking>();

    private LeaderBoardControl? leaderboard => Object.GetComponent<LeaderBoardControl>();

    private GameServices? Services => GameServices.Of(Host);

    private AccountSettings Settings => Services?.Settings ?? new AccountSettings();

    private MenuDBConnection? MenuDb => Object.GetComponent<MenuDBConnection>();

    private ShowMessage? Messages => Object.GetComponent<ShowMessage>();

    /// <summary>The current profile record.</summary>
    public PlayerUser? GetPlayerUser() => Profile.Player;

    /// <summary>The volume label: volume × 100 rounded half to even.</summary>
    public static string VolumeLabel(float volume) => SoundSettings.VolumeLabel(volume);

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(Object);
            return;
        }

        Host.Platform.ScreenSleepTimeout = -1;
        Writes = new ProgressionWrites(Host.Prefs, () => Profile.Player, Profile.Child, () => UserId)
        {
            SetUserText = SetUserText,
            ShowDiamonds = Texts.ShowDiamonds,
            LvlUP = (oldL, newL) => Messages?.LvlUP(oldL, newL),
            Leaderboard = leaderboard,
        };
        ProgressionHooks.Connect(Writes, Messages);
        Buy_MGR.Writes = Writes;
        Board.leaderboard = leaderboard;
        Board.SetCameraActive = MenuDBConnection.SetMenuCameraActive;
        if (build.IsApple)
            Account.PlatformLoginB?.SetActive(false);
    }

    protected override void Start()
    {
        var prefs = Host.Prefs;
        Profile.EnsureDecks();
        SettingsCheck();
        prefs.DeleteKey(PrefKeys.SStart);
        prefs.SetInt(PrefKeys.IsLogged, 1);
        SetAtkPlay(prefs.GetInt(PrefKeys.AtkInvent(1)), prefs.GetInt(PrefKeys.AtkInvent(2)), prefs.GetInt(PrefKeys.AtkInvent(3)), prefs.GetInt(PrefKeys.AtkInvent(4)));
        SetDefPlay(prefs.GetInt(PrefKeys.DefInvent(1)), prefs.GetInt(PrefKeys.DefInvent(2)), prefs.GetInt(PrefKeys.DefInvent(3)), prefs.GetInt(PrefKeys.DefInvent(4)));
        // Without installed services (a bare test host) no answer comes and the menu waits.
        if (Services is { } services)
            _ = AskAvailabilityAsync(services);

        ClearMatchmakingFlags();
        Connect();
    }

    protected override void Update()
    {
        if (_availability >= 0)
        {
            var status = (ServiceStatus)_availability;
            _availability = -1;
            if (status == ServiceStatus.Available)
                InitServices();
            else
                Session.RequestLogin();
        }

        if (Session.ToLogin && !_toLoginStarted)
        {
            _toLoginStarted = true;
            Host.Scenes.LoadSceneAsync(LevelLoader.LoginScene);
        }

        if (Profile.IsLoaded && !_isLogged)
            FirstFrame();

        if (Session.TakeMailChanged())
        {
            Account.DisconnectPanel?.SetActive(true);
            StartRoutine(LoseTime());
        }

        if (Profile.TakeRefusedRename() is { } old)
            RenameRefused(old);

        UpdateMatchmakingButtons();
    }

    /// <summary>Message box title when a new name, with the player's tag, belongs to another player.</summary>
    public const string NameTakenTitle = "Name taken";

    // The server keeps a name and tag to one account: the old name comes back and the player may try again.
    private void RenameRefused(string old)
    {
        if (Profile.Player is not { } p)
            return;
        p.username = old;
        Texts.ShowNames(p);
        Net.NickName = old;
        Account.EditButton?.SetActive(true);
        Messages?.ShowMSG(NameTakenTitle, 1, "Another player already has this name with your tag.\nPlease choose another name.");
    }

    protected override void OnDestroy()
    {
        _session?.Detach();
        if (instance == this)
            instance = null;
    }

    private async Task AskAvailabilityAsync(GameServices services) =>
        _availability = (int)await services.Availability.CheckAsync().ConfigureAwait(false);

    /// <summary>Connects to the services and loads the profile.</summary>
    public void InitServices()
    {
        if (Services is not { } services)
            return;
        Session.Attach(services.Auth);
        Profile.Root = services.Database.Child(DatabasePaths.PlayerUserRoot);
        if (leaderboard is { } board)
            board.Database = services.Database;
        if (services.Auth.CurrentUser is not { } user)
            return;
        _ = Profile.LoadAsync(Profile.Root.Child(user.UserId));
    }

    /// <summary>Installs a loaded record as the profile read would (tests).</summary>
    internal void UseProfile(PlayerUser record) => Profile.Use(record);

    private void FirstFrame()
    {
        _isLogged = true;
        var player = Profile.Player!;
        Trace?.Invoke("FriendList");
        StartFriendList(player.FullName, player.friendList.Split(';').ToList());
        Trace?.Invoke("Leaderboard");
        StartLeaderboard();
        if (Profile.HasCarried)
        {
            Trace?.Invoke("ChangedAcc");
            ChangedAcc();
        }

        if (Profile.CountLeftMatch(Host.Random) is { } lostElo)
        {
            Trace?.Invoke("LeftMatch");
            Messages?.ShowMSG("Leaved \n Match", 1, "Lost " + lostElo.ToString(CultureInfo.InvariantCulture) + " Elo");
        }

        Texts.ShowNames(player);
        var prefs = Host.Prefs;
        if (prefs.HasKey(PrefKeys.PlayedLastGame))
        {
            Trace?.Invoke("GainRewardPlayed");
            var before = (player.cur, player.elo, Fill(player), player.lvl);
            GainRewardPlayed(prefs.GetInt(PrefKeys.GainEXP), prefs.GetInt(PrefKeys.GainMoney), prefs.GetInt(PrefKeys.GainElo));
            StartRoutine(Texts.CountUp(player, before, Fill(player), () => Time.DeltaTime, ResultCountSeconds, SetUserText));
        }
        else
        {
            Trace?.Invoke("CallChest");
            CallChest(player);
            SetUserText();
        }

        Texts.ShowLeaderboardLine(player);
        Net.NickName = player.username;
        var email = Session.Auth?.CurrentUser?.Email ?? EmailOverride ?? "";
        Account.Show(MenuProfile.ButtonsFor(player.username, Settings.IsGuestEmail(email)));
        if (LevelLoader.Instance?.Canv is { } canvas)
            canvas.Enabled = false;
        Trace?.Invoke("SetUnitStats");
        var catalogue = DefineUnitsStats.Ensure(Host);
        catalogue.CurrentProfile = GetPlayerUser;
        catalogue.SetUnitStats();
        if (MenuDb?.NewNameHolder is { } holder)
            holder.Placeholder = player.username;
        if (!prefs.HasKey(PrefKeys.SawTut) && player.lvl <= 1)
        {
            prefs.SetInt(PrefKeys.SawTut, 0);
            Trace?.Invoke("InitTutorial");
            InitTutorial();
        }

        if (MenuProfile.NameTooShort(player.username))
        {
            Trace?.Invoke("Logout");
            Logout();
        }
    }

    /// <summary>Refreshes the profile texts.</summary>
    public void SetUserText()
    {
        if (Profile.Player is { } p)
            Texts.Show(p, Writes?.NeedFor(p.lvl) ?? 0);
    }

    private float Fill(PlayerUser p) => Math.Clamp(ProfileTexts.Fill(p, Writes?.NeedFor(p.lvl) ?? 0), 0f, 1f);

    /// <summary>Restores the settings widgets from the preference store.</summary>
    public void SettingsCheck() => Sound.Restore(SoundSettings);

    /// <summary>The sound slider.</summary>
    public void VolumeChange(float Volume) => Sound.ChangeVolume(SoundSettings, Volume);

    /// <summary>The mute toggle.</summary>
    public void SetMute(bool IsOn) => Sound.ChangeMute(SoundSettings, IsOn);

    /// <summary>The battery-saving toggle.</summary>
    public void SetHDR(bool IsOn) => SoundSettings.SetBattery(IsOn);

    /// <summary>Writes a new name.</summary>
    public void ChangeName(string newName)
    {
        if (!Profile.Rename(newName))
            return;
        Texts.ShowNames(Profile.Player!);
        // The leaderboard's own row names the player too; it would keep the old name until the next menu.
        Texts.ShowLeaderboardLine(Profile.Player!);
        Net.NickName = newName;
    }

    /// <summary>Grants the redeem reward: the code is marked used and 1300 diamonds are added.</summary>
    public void SetCode()
    {
        if (!Profile.MarkCodeUsed())
            return;
        Buy_MGR.Instance.AddGold(1300);
        Messages?.ShowMSG("Redeem Code", 0, "Receive 1300 Diamonds");
    }

    /// <summary>Saves the profile into the carried-progress strings.</summary>
    public void SetPrefs() => Profile.SaveCarried();

    /// <summary>Restores carried progress into the loaded record and writes it whole.</summary>
    public void ChangedAcc()
    {
        if (Profile.RestoreCarried())
            SetUserText();
    }

    /// <summary>The forced sign-out countdown after an e-mail change.</summary>
    public IEnumerator LoseTime() => Account.CountDownToSignOut(Session);

    /// <summary>Changes the account's e-mail address (the user id and profile stay).</summary>
    public void ChangeAuth(string email) => Session.ChangeEmail(email);

    /// <summary>Completion of the e-mail change: a reset mail so the player can choose a password, then the forced sign-out.</summary>
    public void ChangeMail(Task authTask) => Session.EmailChanged(authTask);

    /// <summary>Whether an auth request completed; cancelled and failed ones show nothing here.</summary>
    public bool LogTaskCompletion(Task task) => AuthMessages.LogTaskCompletion(task, null);

    /// <summary>The settings panel's platform-account button: opens the account-switch panel.</summary>
    public void SignWithPlatform()
    {
        MenuDb?.SettingsPanel?.SetActive(false);
        Messages?.ChangeAuthPanel?.SetActive(true);
    }

    /// <summary>
    /// Switches to a platform account; <paramref name="IsChanging"/> carries this device's progress over. The
    /// old user and its profile are removed; the sign-in then takes the login scene back to the menu.
    /// </summary>
    public void ChangeViaPlatform(bool IsChanging) =>
        _ = Session.SwitchToPlatform(Profile.Child(), IsChanging ? Profile.SaveCarried : null);

    /// <summary>Re-authenticates the current user with the stored password, when there is one.</summary>
    public Task reAuth() => Session.Reauthenticate();

    /// <summary>Deletes the signed-in user.</summary>
    public Task delAuth() => Session.DeleteUser();

    /// <summary>Deletes every preference key and the stored password, and signs out.</summary>
    public void Logout() => Session.SignOut();

    /// <summary>The menu's watch of the signed-in user: a user that goes away sends the menu to the login scene.</summary>
    public void AuthStateChanged(object? sender, EventArgs eventArgs) => Session.AuthStateChanged(sender, eventArgs);

    // Matchmaking: the rules are MatchmakingState's, the scheduling the Matchmaking behaviour's.
    public void Connect() => Rooms?.Connect();
    public void OnClickToMaster() => Rooms?.OnClickToMaster();
    public void OnClickRoom(bool IsSearching) => Rooms?.OnClickRoom(IsSearching);
    public void JoinCoop(bool _IsCoop) => Rooms?.JoinCoop(_IsCoop);
    public void JoinRoom(string RoomName) => Rooms?.JoinRoom(RoomName);
    public void InitTutorial() => Rooms?.InitTutorial();

    private void ClearMatchmakingFlags() => Rooms?.ClearFlags();

    // A new player's first click would otherwise start a search that the tutorial then drops a moment later.
    private void UpdateMatchmakingButtons() => Rooms?.UpdateButtons(tutorialDue: Object.GetComponent<TutorialOffer>() is { IsPending: true });

    // Rewards and progression: every write is ProgressionWrites's.
    public void GainRewardPlayed(int _GainExp, int _GainMoney, int _GainElo) => Writes?.GainRewardPlayed(_GainExp, _GainMoney, _GainElo);
    public void SetRewardDB() => Writes?.SetRewardDB();
    public void GetCardChest() => Writes?.GetCardChest();
    public void AddScore(string userID, string userName, int elo) => Writes?.AddScore(userID, userName, elo);
    public void UpgradeUnit(bool IsATK, int index, int cur, int amount, int lvl) => Writes?.UpgradeUnit(IsATK, index, cur, amount, lvl);
    public void UpdateUnitP(bool IsATK, int _index, int _amount, int lvl) => Writes?.UpdateUnitP(IsATK, _index, _amount, lvl);
    public void AddUnitCards(int _z, int _d, int[] CardA, string[] CardT) => Writes?.AddUnitCards(_z, _d, CardA, CardT);
    public void SetNewChest(int _ChestIndex, int chest) => Writes?.SetNewChest(_ChestIndex, chest);
    public void BuyIAPChest(int _RCurCost, int _Amount, int _Index) => Writes?.BuyIAPChest(_RCurCost, _Amount, _Index);
    public void AdDiamo(int _amount) => Writes?.AdDiamo(_amount);

    // Leaderboard panel.
    public void ShowLeaderboard() => Board.ShowLeaderboard();
    public void CloseLeaderboard() => Board.CloseLeaderboard();
    public void CreateTopScoreRows() => Board.CreateTopScoreRows();
    public void UpdateScoreDisplay(object? sender, TopEloArgs args) => Board.UpdateScoreDisplay(sender, args);

    private void StartLeaderboard()
    {
        if (leaderboard is not { } board)
            return;
        board.TopScoresUpdated += UpdateScoreDisplay;
        board.InitLeaderboard();
    }

    private static void SetAtkPlay(int at1, int at2, int at3, int at4) => ATKSlotPanel.instance?.SetAtkPlay(at1, at2, at3, at4);

    private static void SetDefPlay(int de1, int de2, int de3, int de4) => DEFSlotPanel.instance?.SetDefPlay(de1, de2, de3, de4);

    private void StartFriendList(string authName, List<string> friends) => FriendlistControl.instance?.Connect(authName, friends);

    /// <summary>Opens or closes the friend panel (the add form only while no coop room is hosted).</summary>
    public void AddFriendPanel(bool IsOpen) => FriendlistControl.instance?.AddFriendPanel(IsOpen);

    /// <summary>The text typed into the add-friend form.</summary>
    public void SetFriendAdd(string friendName) => FriendlistControl.instance?.SetFriendAdd(friendName);

    /// <summary>Adds the typed full name as a friend, or shows why it cannot be.</summary>
    public void AddFriend() => FriendlistControl.instance?.AddTypedFriend();

    /// <summary>Whether <paramref name="name"/> is an entry of the stored friend list.</summary>
    public bool FriendListCheck(string name) => Profile.Player is { } p && FriendNames.Contains(p.friendList, name);

    /// <summary>Writes the stored friend list as a single-child update of the profile (not awaited).</summary>
    public void UpdateFriendList() => Profile.WriteFriendList();

    private void CallChest(PlayerUser player) => Writes?.CallChest(player);
}
