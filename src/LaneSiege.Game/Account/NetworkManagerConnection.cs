using System.Collections;
using System.Globalization;
using LaneSiege.Engine;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Game.Account.Profile;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Networking;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Social;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account;

/// <summary>
/// The main-menu controller. This side of it starts the menu (stored decks, sound settings, services, the
/// one read of the profile record), runs the first-frame set-up once the record has arrived, keeps the
/// profile texts and settings, writes rename, redeem and carried progress, and holds the account
/// operations (e-mail change, platform switch, sign-out and the watch that returns to the login scene).
/// Service callbacks only store results and raise flags; the frame update acts on them.
/// </summary>
public sealed class NetworkManagerConnection : Behaviour
{
    /// <summary>Name under which the signed-in user is remembered per authentication app.</summary>
    public const string DefaultApp = "[DEFAULT]";

    /// <summary>Coop cards that make the 40-card chest claimable.</summary>
    public const int CardChestThreshold = 40;

    public static NetworkManagerConnection? instance
    {
        get => HostLocal<NetworkManagerConnection>.Value;
        set => HostLocal<NetworkManagerConnection>.Value = value;
    }

    public BuildSettings build = new();
    public IAuthService? auth;
    public IDbRef? db;
    public PlayerUser? _CurremtPlayer;
    private volatile bool IsConnectedDB;
    private bool IsLogged;
    private volatile bool IsChangedMail;
    public Widget? DisconnectPanel;
    public Text? disconnectCounterT;
    private int DisconnectTimer = 5;
    public Text? usernameT;
    public Text? usernameSettings;
    public Text? Cur;
    public Text? RCur;
    public Text? Elo;
    public Image? ExpI;

    /// <summary>The player level beside the experience bar.</summary>
    public Text? LevelT;
    public Text? cardNeed;
    public Button? CardChestB;
    public Text? LeadboardText;
    public Text? LeaderRank;
    public Text? SoundVolume;
    public Slider? SoundSlider;
    public Toggle? MuteOn;
    public Toggle? BatteryOn;
    public Button? EditButton;
    public Button? ReddemB;
    public Button? PlatformLoginB;
    public Button? EmailSignB;

    /// <summary>The reward and progression writes of this menu.</summary>
    public ProgressionWrites? Writes;

    /// <summary>The leaderboard panel: its rows and their display.</summary>
    public LeaderboardPanel Board = new();

    /// <summary>The menu's music (on the rotating menu's camera object).</summary>
    public AudioSource? MenuAudio;

    public readonly Dictionary<string, AuthUser?> userByAuth = new(StringComparer.Ordinal);
    public string email2 = "";

    /// <summary>Test hook: told the name of each other Part's operation the first frame calls, in order.</summary>
    internal Action<string>? Trace;

    /// <summary>Test hook: the signed-in user's e-mail address when no auth service is installed.</summary>
    internal string? EmailOverride;

    private volatile int _availability = -1;
    private volatile bool _toLogin;
    private bool _toLoginStarted;

    /// <summary>Whether the profile record has been loaded or created.</summary>
    public bool IsProfileLoaded => IsConnectedDB;

    /// <summary>Whether the first-frame set-up has run.</summary>
    public bool IsSetUp => IsLogged;

    /// <summary>Seconds left on the forced sign-out countdown.</summary>
    public int DisconnectSeconds => DisconnectTimer;

    /// <summary>The experience table: entry l is what level l needs to reach level l + 1.</summary>
    public IReadOnlyList<int> ExperienceTable => Writes?.CurEXP ?? [];

    private Matchmaking? Rooms => Object.GetComponent<Matchmaking>();

    private LeaderBoardControl? leaderboard => Object.GetComponent<LeaderBoardControl>();

    /// <summary>The signed-in user's id, empty when nobody is signed in.</summary>
    public string UserId => auth?.CurrentUser?.UserId ?? "";

    private GameServices? Services => GameServices.Of(Host);

    private AccountSettings Settings => Services?.Settings ?? new AccountSettings();

    private MenuDBConnection? MenuDb => Object.GetComponent<MenuDBConnection>();

    private ShowMessage? Messages => Object.GetComponent<ShowMessage>();

    /// <summary>The current profile record.</summary>
    public PlayerUser? GetPlayerUser() => _CurremtPlayer;

    /// <summary>The volume label: volume × 100 rounded half to even.</summary>
    public static string VolumeLabel(float volume) =>
        ((int)Math.Round(volume * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The coop card counter text.</summary>
    public static string CardCounter(int cards) =>
        cards >= CardChestThreshold ? "Claim" : cards.ToString(CultureInfo.InvariantCulture) + " / 40";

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
        Writes = new ProgressionWrites(Host.Prefs, () => _CurremtPlayer, ProfileChild, () => UserId)
        {
            SetUserText = SetUserText,
            ShowDiamonds = d => SetText(RCur, d.ToString(CultureInfo.InvariantCulture)),
            LvlUP = (oldL, newL) => Messages?.LvlUP(oldL, newL),
            Leaderboard = leaderboard,
        };
        Buy_MGR.Writes = Writes;
        Board.leaderboard = leaderboard;
        Board.SetCameraActive = MenuDBConnection.SetMenuCameraActive;
        if (build.IsApple)
            PlatformLoginB?.SetActive(false);
    }

    protected override void Start()
    {
        var prefs = Host.Prefs;
        if (!prefs.HasKey(PrefKeys.AtkInvent(1)))
        {
            for (var n = 1; n <= 4; n++)
            {
                prefs.SetInt(PrefKeys.AtkInvent(n), CrossString.DefaultDeck[n - 1]);
                prefs.SetInt(PrefKeys.DefInvent(n), CrossString.DefaultDeck[n - 1]);
            }
        }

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
                _toLogin = true;
        }

        if (_toLogin && !_toLoginStarted)
        {
            _toLoginStarted = true;
            Host.Scenes.LoadSceneAsync(LevelLoader.LoginScene);
        }

        if (IsConnectedDB && !IsLogged)
            FirstFrame();

        if (IsChangedMail)
        {
            IsChangedMail = false;
            DisconnectPanel?.SetActive(true);
            StartRoutine(LoseTime());
        }

        UpdateMatchmakingButtons();
    }

    protected override void OnDestroy()
    {
        if (auth is not null)
            auth.UserChanged -= AuthStateChanged;
        auth = null;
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
        auth = services.Auth;
        auth.UserChanged += AuthStateChanged;
        db = services.Database.Child(DatabasePaths.PlayerUserRoot);
        if (leaderboard is { } board)
            board.Database = services.Database;
        if (auth.CurrentUser is not { } user)
            return;
        _ = LoadProfileAsync(db.Child(user.UserId));
    }

    // Runs off the frame loop: it only installs the record and raises the flag.
    private async Task LoadProfileAsync(IDbRef child)
    {
        DbSnapshot snapshot;
        try
        {
            snapshot = await child.ReadAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return;
        }

        PlayerUser record;
        if (snapshot.Exists)
        {
            // A stored value of another form leaves the menu waiting, as a failed read does.
            if (ProfileJson.FromJson(snapshot.GetRawJson()) is not { } loaded)
                return;
            record = loaded;
            _CurremtPlayer = record;
            _ = child.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.UsernameID] = record.usernameID });
        }
        else
        {
            record = new PlayerUser();
            _CurremtPlayer = record;
            _ = child.SetJsonAsync(ProfileJson.ToJson(record));
        }

        IsConnectedDB = true;
    }

    /// <summary>Installs a loaded record as the profile read would (tests).</summary>
    internal void UseProfile(PlayerUser record)
    {
        _CurremtPlayer = record;
        IsConnectedDB = true;
    }

    private void FirstFrame()
    {
        IsLogged = true;
        var player = _CurremtPlayer!;
        var prefs = Host.Prefs;
        Trace?.Invoke("FriendList");
        StartFriendList(player.FullName, player.friendList.Split(';').ToList());
        Trace?.Invoke("Leaderboard");
        StartLeaderboard();
        if (prefs.GetString(PrefKeys.PrefATK).Length > 5)
        {
            Trace?.Invoke("ChangedAcc");
            ChangedAcc();
        }

        if (prefs.HasKey(PrefKeys.LocalStartGame))
        {
            var m = Host.Random.Range(10, 60);
            var r = Host.Random.Range(50, 80);
            var x = Host.Random.Range(10, 25);
            prefs.SetInt(PrefKeys.GainMoney, m);
            prefs.SetInt(PrefKeys.GainElo, r);
            prefs.SetInt(PrefKeys.GainEXP, x);
            prefs.SetInt(PrefKeys.PlayedLastGame, 0);
            Trace?.Invoke("LeftMatch");
            Messages?.ShowMSG("Leaved \n Match", 1, "Lost " + r.ToString(CultureInfo.InvariantCulture) + " Elo");
        }

        SetText(usernameT, player.username);
        SetText(usernameSettings, player.FullName);
        if (prefs.HasKey(PrefKeys.PlayedLastGame))
        {
            Trace?.Invoke("GainRewardPlayed");
            var before = (player.cur, player.elo, Fill(player), player.lvl);
            GainRewardPlayed(prefs.GetInt(PrefKeys.GainEXP), prefs.GetInt(PrefKeys.GainMoney), prefs.GetInt(PrefKeys.GainElo));
            StartRoutine(ShowResult(before.cur, before.elo, before.Item3, before.lvl));
        }
        else
        {
            Trace?.Invoke("CallChest");
            CallChest(player);
            SetUserText();
        }

        SetText(LeadboardText, player.username);
        SetText(LeaderRank, player.elo.ToString(CultureInfo.InvariantCulture));
        Net.NickName = player.username;
        var email = auth?.CurrentUser?.Email ?? EmailOverride ?? "";
        var isGuest = Settings.IsGuestEmail(email);
        if (!(player.username.Contains("Guest", StringComparison.Ordinal) && !isGuest))
            EditButton?.SetActive(false);
        if (!isGuest)
        {
            ReddemB?.SetActive(true);
            PlatformLoginB?.SetActive(false);
            EmailSignB?.SetActive(false);
        }

        if (LevelLoader.Instance?.Canv is { } canvas)
            canvas.Enabled = false;
        Trace?.Invoke("SetUnitStats");
        DefineUnitsStats.Ensure(Host).SetUnitStats(player);
        if (MenuDb?.NewNameHolder is { } holder)
            holder.Placeholder = player.username;
        if (!prefs.HasKey(PrefKeys.SawTut) && player.lvl <= 1)
        {
            prefs.SetInt(PrefKeys.SawTut, 0);
            Trace?.Invoke("InitTutorial");
            InitTutorial();
        }

        if (player.username.Length <= 3)
        {
            Trace?.Invoke("Logout");
            Logout();
        }
    }

    /// <summary>Refreshes the profile texts.</summary>
    public void SetUserText()
    {
        if (_CurremtPlayer is not { } p)
            return;
        if (ExpI is not null && Writes is not null)
        {
            // Past the table's last level the last entry stands.
            var need = Writes.NeedFor(p.lvl);
            ExpI.FillAmount = need > 0 ? p.exp / (float)need : 1f;
        }

        SetText(LevelT, p.lvl.ToString(CultureInfo.InvariantCulture));
        SetText(RCur, p.rcur.ToString(CultureInfo.InvariantCulture));
        SetText(Elo, p.elo.ToString(CultureInfo.InvariantCulture));
        SetText(Cur, "$ " + p.cur.ToString(CultureInfo.InvariantCulture));
        SetText(cardNeed, CardCounter(p.cards));
        if (CardChestB is not null)
            CardChestB.Interactable = p.cards >= CardChestThreshold;
    }

    /// <summary>Seconds over which the menu counts gold, rating and experience from before a match result to after it.</summary>
    public const float ResultCountSeconds = 1.5f;

    // The player sees the result arrive: the texts count from the old values to the new ones.
    private IEnumerator ShowResult(int cur, int elo, float fill, int lvl)
    {
        if (_CurremtPlayer is not { } p)
            yield break;
        var toFill = Fill(p);
        var levelled = p.lvl != lvl;
        for (var t = 0f; t < ResultCountSeconds; t += Time.DeltaTime)
        {
            var k = t / ResultCountSeconds;
            SetText(Cur, "$ " + Lerp(cur, p.cur, k).ToString(CultureInfo.InvariantCulture));
            SetText(Elo, Lerp(elo, p.elo, k).ToString(CultureInfo.InvariantCulture));
            if (ExpI is not null)
                ExpI.FillAmount = levelled ? fill + ((1f - fill) * k) : fill + ((toFill - fill) * k);
            yield return null;
        }

        SetUserText();
    }

    private static int Lerp(int a, int b, float k) => a + (int)MathF.Round((b - a) * k);

    private float Fill(PlayerUser p)
    {
        var need = Writes?.NeedFor(p.lvl) ?? 0;
        return need > 0 ? Math.Clamp(p.exp / (float)need, 0f, 1f) : 1f;
    }

    /// <summary>Restores the settings widgets from the preference store.</summary>
    public void SettingsCheck()
    {
        var prefs = Host.Prefs;
        if (!prefs.HasKey(PrefKeys.SoundVolume) || !prefs.HasKey(PrefKeys.Mute))
        {
            prefs.SetFloat(PrefKeys.SoundVolume, 1.0f);
            prefs.SetInt(PrefKeys.Mute, 0);
        }

        var volume = prefs.GetFloat(PrefKeys.SoundVolume);
        var muted = prefs.GetInt(PrefKeys.Mute) != 0;
        SetText(SoundVolume, VolumeLabel(volume));
        BatteryOn?.SetIsOnWithoutNotify(!prefs.HasKey(PrefKeys.Battery) || prefs.GetInt(PrefKeys.Battery) == 1);
        MuteOn?.SetIsOnWithoutNotify(muted);
        if (SoundSlider is not null)
        {
            SoundSlider.SetValueWithoutNotify(volume);
            SoundSlider.Interactable = !muted;
        }

        if (MenuAudio is not null)
            MenuAudio.Volume = muted ? 0f : SoundSlider?.Value ?? volume;
    }

    /// <summary>The sound slider.</summary>
    public void VolumeChange(float Volume)
    {
        Host.Prefs.SetFloat(PrefKeys.SoundVolume, Volume);
        if (MenuAudio is not null)
            MenuAudio.Volume = Volume;
        SetText(SoundVolume, VolumeLabel(Volume));
    }

    /// <summary>The mute toggle.</summary>
    public void SetMute(bool IsOn)
    {
        if (SoundSlider is not null)
            SoundSlider.Interactable = !IsOn;
        if (MenuAudio is not null)
            MenuAudio.Volume = IsOn ? 0f : SoundSlider?.Value ?? 1f;
        Host.Prefs.SetInt(PrefKeys.Mute, IsOn ? 1 : 0);
    }

    /// <summary>The battery-saving toggle.</summary>
    public void SetHDR(bool IsOn) => Host.Prefs.SetInt(PrefKeys.Battery, IsOn ? 1 : 0);

    /// <summary>Writes a new name.</summary>
    public void ChangeName(string newName)
    {
        if (_CurremtPlayer is not { } p)
            return;
        _ = ProfileChild()?.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.Username] = newName });
        SetText(usernameT, newName);
        SetText(usernameSettings, newName + p.usernameID);
        p.username = newName;
        Net.NickName = newName;
    }

    /// <summary>Grants the redeem reward: the code is marked used and 1300 diamonds are added.</summary>
    public void SetCode()
    {
        if (_CurremtPlayer is not { } p)
            return;
        _ = ProfileChild()?.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.Code] = 1 });
        p.code = 1;
        AddGold(1300);
        Messages?.ShowMSG("Redeem Code", 0, "Receive 1300 Diamonds");
    }

    /// <summary>Saves the profile into the carried-progress strings.</summary>
    public void SetPrefs()
    {
        if (_CurremtPlayer is not { } p)
            return;
        Host.Prefs.SetString(PrefKeys.PrefATK, CarriedProgress.Atk(p));
        Host.Prefs.SetString(PrefKeys.PrefDEF, CarriedProgress.Def(p));
        Host.Prefs.SetString(PrefKeys.PrefChest, CarriedProgress.Chest(p));
        Host.Prefs.SetInt(PrefKeys.IsLogged, 1);
    }

    /// <summary>Restores carried progress into the loaded record and writes it whole.</summary>
    public void ChangedAcc()
    {
        var prefs = Host.Prefs;
        var atk = prefs.GetString(PrefKeys.PrefATK);
        var def = prefs.GetString(PrefKeys.PrefDEF);
        var chest = prefs.GetString(PrefKeys.PrefChest);
        prefs.DeleteKey(PrefKeys.PrefATK);
        prefs.DeleteKey(PrefKeys.PrefDEF);
        prefs.DeleteKey(PrefKeys.PrefChest);
        if (_CurremtPlayer is not { } p || !CarriedProgress.Apply(p, atk, def, chest))
            return;
        _ = ProfileChild()?.SetJsonAsync(ProfileJson.ToJson(p));
        SetUserText();
    }

    /// <summary>The forced sign-out countdown after an e-mail change.</summary>
    public IEnumerator LoseTime()
    {
        while (DisconnectTimer > 0)
        {
            yield return new WaitSeconds(1f);
            DisconnectTimer--;
            SetText(disconnectCounterT, DisconnectTimer.ToString(CultureInfo.InvariantCulture));
        }

        Logout();
    }

    /// <summary>Changes the account's e-mail address (the user id and profile stay).</summary>
    public void ChangeAuth(string email)
    {
        if (auth is null)
            return;
        email2 = email;
        auth.ChangeEmailAsync(email).ContinueWith(ChangeMail, TaskScheduler.Default);
    }

    /// <summary>Completion of the e-mail change: a reset mail so the player can choose a password, then the forced sign-out.</summary>
    public void ChangeMail(Task authTask)
    {
        if (!LogTaskCompletion(authTask))
            return;
        _ = auth?.SendPasswordResetAsync(email2);
        IsChangedMail = true;
    }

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
    public void ChangeViaPlatform(bool IsChanging)
    {
        var services = Services;
        var reauth = reAuth();
        DeleteLocalState();
        if (IsChanging)
            SetPrefs();
        _ = SwitchAsync(services, reauth, ProfileChild());
    }

    /// <summary>Re-authenticates the current user with the stored password, when there is one.</summary>
    public Task reAuth()
    {
        var password = Services?.Credentials.Get(CredentialNames.Password);
        if (auth?.CurrentUser is not { } user || string.IsNullOrEmpty(password))
            return Task.CompletedTask;
        return auth.ReauthenticateAsync(AuthCredential.FromEmail(user.Email, password));
    }

    /// <summary>Deletes the signed-in user.</summary>
    public Task delAuth() => auth?.CurrentUser is not null ? auth.DeleteUserAsync() : Task.CompletedTask;

    /// <summary>Deletes every preference key and the stored password, and signs out.</summary>
    public void Logout()
    {
        DeleteLocalState();
        auth?.SignOut();
    }

    /// <summary>The menu's watch of the signed-in user: a user that goes away sends the menu to the login scene.</summary>
    public void AuthStateChanged(object? sender, EventArgs eventArgs)
    {
        if (sender is not IAuthService service || !ReferenceEquals(service, auth))
            return;
        var current = service.CurrentUser;
        lock (userByAuth)
        {
            userByAuth.TryGetValue(DefaultApp, out var remembered);
            if (Equals(current, remembered))
                return;
            if (remembered is not null && current is null)
                _toLogin = true;
            userByAuth[DefaultApp] = current;
        }
    }

    private void DeleteLocalState()
    {
        Host.Prefs.DeleteAll();
        Services?.Credentials.Delete(CredentialNames.Password);
    }

    // Each request is sent after the one before has been answered, so the removal and the deletion still
    // carry the old user's token; none of their outcomes is examined.
    private async Task SwitchAsync(GameServices? services, Task reauth, IDbRef? profile)
    {
        await Quietly(reauth);
        if (profile is not null)
            await Quietly(profile.RemoveAsync());
        await Quietly(delAuth());
        services?.Auth.SignOut();
        if (services is null || !await services.Games.AuthenticateAsync().ConfigureAwait(false))
            return;
        var code = services.Games.GetServerAuthCode();
        if (string.IsNullOrEmpty(code))
            return;
        var credential = AuthCredential.FromGamesCode(code);
        if (!await Quietly(services.Auth.SignInAsync(credential)))
            await Quietly(services.Auth.SignInAsync(credential));
    }

    private static async Task<bool> Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private IDbRef? ProfileChild() => db is not null && UserId.Length > 0 ? db.Child(UserId) : null;

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }

    // Matchmaking.
    /// <summary>Connects to the room service unless connected already.</summary>
    public void Connect() => Rooms?.Connect();

    /// <summary>The connect button.</summary>
    public void OnClickToMaster() => Rooms?.OnClickToMaster();

    /// <summary>Starts (true) or cancels (false) a random search.</summary>
    public void OnClickRoom(bool IsSearching) => Rooms?.OnClickRoom(IsSearching);

    /// <summary>Creates (true) or leaves (false) a coop room.</summary>
    public void JoinCoop(bool _IsCoop) => Rooms?.JoinCoop(_IsCoop);

    /// <summary>Joins the coop room named in an accepted invitation.</summary>
    public void JoinRoom(string RoomName) => Rooms?.JoinRoom(RoomName);

    /// <summary>Creates the tutorial room.</summary>
    public void InitTutorial() => Rooms?.InitTutorial();

    private void ClearMatchmakingFlags() => Rooms?.ClearFlags();

    private void UpdateMatchmakingButtons() => Rooms?.UpdateButtons();

    // Rewards and progression.
    /// <summary>Applies the pending match result.</summary>
    public void GainRewardPlayed(int _GainExp, int _GainMoney, int _GainElo) => Writes?.GainRewardPlayed(_GainExp, _GainMoney, _GainElo);

    /// <summary>Writes the result fields and clears the pending result.</summary>
    public void SetRewardDB() => Writes?.SetRewardDB();

    /// <summary>The 40-card chest button.</summary>
    public void GetCardChest() => Writes?.GetCardChest();

    /// <summary>Replaces the player's leaderboard row.</summary>
    public void AddScore(string userID, string userName, int elo) => Writes?.AddScore(userID, userName, elo);

    /// <summary>Stores a unit upgrade.</summary>
    public void UpgradeUnit(bool IsATK, int index, int cur, int amount, int lvl) => Writes?.UpgradeUnit(IsATK, index, cur, amount, lvl);

    /// <summary>Sets one unit's cards and level in the record.</summary>
    public void UpdateUnitP(bool IsATK, int _index, int _amount, int lvl) => Writes?.UpdateUnitP(IsATK, _index, _amount, lvl);

    /// <summary>Grants gold, diamonds and unit cards.</summary>
    public void AddUnitCards(int _z, int _d, int[] CardA, string[] CardT) => Writes?.AddUnitCards(_z, _d, CardA, CardT);

    /// <summary>Stores a chest slot.</summary>
    public void SetNewChest(int _ChestIndex, int chest) => Writes?.SetNewChest(_ChestIndex, chest);

    /// <summary>Pays for a card pack and opens it.</summary>
    public void BuyIAPChest(int _RCurCost, int _Amount, int _Index) => Writes?.BuyIAPChest(_RCurCost, _Amount, _Index);

    /// <summary>Adds diamonds.</summary>
    public void AdDiamo(int _amount) => Writes?.AdDiamo(_amount);

    private static void AddGold(int amount) => Buy_MGR.Instance.AddGold(amount);

    // Leaderboard panel.
    /// <summary>The menu's leaderboard button.</summary>
    public void ShowLeaderboard() => Board.ShowLeaderboard();

    /// <summary>The panel's close button.</summary>
    public void CloseLeaderboard() => Board.CloseLeaderboard();

    public void CreateTopScoreRows() => Board.CreateTopScoreRows();

    /// <summary>Handler of the leaderboard's list.</summary>
    public void UpdateScoreDisplay(object? sender, TopEloArgs args) => Board.UpdateScoreDisplay(sender, args);

    private void StartLeaderboard()
    {
        if (leaderboard is not { } board)
            return;
        board.TopScoresUpdated += UpdateScoreDisplay;
        board.InitLeaderboard();
    }

    // Operations of parts not built yet: empty, with the defaults the menu expects.
    private void SetAtkPlay(int at1, int at2, int at3, int at4) { }

    private void SetDefPlay(int de1, int de2, int de3, int de4) { }

    private void StartFriendList(string authName, List<string> friends) { }

    private void CallChest(PlayerUser player) => Writes?.CallChest(player);
}
