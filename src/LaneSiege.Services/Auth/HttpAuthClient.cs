/*
 * Holds the signed-in session of one user and keeps it in step with the server and the remembered
 * session. Sign-ins go through OpenSessionAsync and refreshes through RefreshAsync; both end in
 * Install, which swaps the session, saves it, sets the refresh timer and raises events, while
 * EndSession undoes that. State shared between threads is guarded by _gate, and the generation
 * number decides whether an answer that arrives late may still be installed. RestoreAsync starts
 * in the constructor, and its end completes Restored and tells the handlers the outcome, so
 * callers that need to know about a remembered user await Restored first.
 */
using System.Diagnostics;
using System.Net;
using LaneSiege.Contract;
using LaneSiege.Contract.Auth;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Http;
using static LaneSiege.Services.Auth.AuthServerCalls;

namespace LaneSiege.Services.Auth;

/// <summary>
/// The auth client of our server (/auth/...). Keeps the session in the credential store so that a remembered
/// user is signed in again at the next start, refreshes the ID token before it expires, and raises its events on
/// worker threads.
/// </summary>
public sealed class HttpAuthClient : IAuthService, IDisposable
{
    private readonly HttpClient _http;
    private readonly RememberedSession _remembered;
    private readonly AuthServerCalls _server;
    private readonly AuthClientOptions _options;
    /// <summary>
    /// Guards the session, generation, restore flag, timer, handler lists and games sign-in entry.
    /// Handlers are copied inside the lock and raised after the block, so that a slow handler does
    /// not hold up other callers.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Lets one token refresh run at a time. A semaphore is used because the holder awaits the
    /// server, which a lock statement does not allow.
    /// </summary>
    private readonly SemaphoreSlim _refreshGate = new(1, 1);
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Restored does not run inline on the
    /// thread finishing the restore.
    /// </summary>
    private readonly TaskCompletionSource _restored = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _disposed = new();

    private ClientSession? _session;
    // Bumped by every sign-in and sign-out so that a late answer cannot install a stale session.
    private long _generation;
    /// <summary>
    /// Set once when RestoreAsync ends; from then on Subscribe calls a new handler itself, because
    /// the restore's own round of events has passed.
    /// </summary>
    private bool _restoreDone;
    private ITimer? _refreshTimer;
    private EventHandler? _userChanged;
    private EventHandler? _tokenChanged;
    /// <summary>
    /// The latest games-code sign-in, kept after it completes so that the same code can be answered
    /// again without a second request.
    /// </summary>
    private GamesSignIn? _gamesSignIn;

    /// <summary>A client on <paramref name="http"/> (its base address is the server) that starts restoring a remembered session.</summary>
    public HttpAuthClient(HttpClient http, ICredentialStore store, AuthClientOptions? options = null)
    {
        _http = http;
        _remembered = new RememberedSession(store);
        _server = new AuthServerCalls(http);
        _options = options ?? new AuthClientOptions();
        // Started last because RestoreAsync reads the fields set above. It runs on the thread
        // pool, so loading the remembered session does not hold up the caller.
        _ = Task.Run(RestoreAsync);
    }

    /// <inheritdoc />
    public AuthUser? CurrentUser
    {
        get
        {
            lock (_gate)
                return _session?.User;
        }
    }

    /// <inheritdoc />
    public Task Restored => _restored.Task;

    /// <inheritdoc />
    public event EventHandler? UserChanged
    {
        add => Subscribe(ref _userChanged, value);
        remove
        {
            lock (_gate)
                _userChanged -= value;
        }
    }

    /// <inheritdoc />
    public event EventHandler? TokenChanged
    {
        add => Subscribe(ref _tokenChanged, value);
        remove
        {
            lock (_gate)
                _tokenChanged -= value;
        }
    }

    /// <inheritdoc />
    public Task<AuthUser> SignInAsync(string email, string password) =>
        OpenSessionAsync("auth/signIn", ToJson(new EmailPasswordRequest(email, password), ContractJsonContext.Default.EmailPasswordRequest));

    /// <inheritdoc />
    public Task<AuthUser> SignInAsync(AuthCredential credential) => credential switch
    {
        EmailPasswordCredential e => SignInAsync(e.Email, e.Password),
        GamesCodeCredential g => SignInWithGamesCodeAsync(g.Code),
        _ => Task.FromException<AuthUser>(new AuthException(AuthErrorCode.Unknown, "Unsupported credential")),
    };

    /// <inheritdoc />
    public Task<AuthUser> SignUpAsync(string email, string password) =>
        OpenSessionAsync("auth/signUp", ToJson(new EmailPasswordRequest(email, password), ContractJsonContext.Default.EmailPasswordRequest));

    /// <inheritdoc />
    public async Task<string> GetIdTokenAsync(bool forceRefresh = false)
    {
        // This snapshot is compared with the session found after the wait, to tell whether someone
        // else replaced it meanwhile.
        var session = Snapshot() ?? throw NoUser();
        if (!forceRefresh && !session.NeedsRefresh(_options.Time.GetUtcNow()))
            return session.IdToken;
        await _refreshGate.WaitAsync().ConfigureAwait(false);
        try
        {
            // Read again because the session may have ended or been replaced during the wait. A
            // forced call refreshes only if it still finds the object it saw at the start: when
            // two forced calls overlap, the first refreshes and installs a new object, and the
            // second returns that token without a request of its own.
            var current = Snapshot() ?? throw NoUser();
            // Another caller may have refreshed while this one waited.
            if (!current.NeedsRefresh(_options.Time.GetUtcNow()) && (!forceRefresh || !ReferenceEquals(current, session)))
                return current.IdToken;
            return (await RefreshAsync(current).ConfigureAwait(false)).IdToken;
        }
        finally
        {
            _refreshGate.Release();
        }
    }

    /// <inheritdoc />
    public async Task UpdateProfileAsync(string displayName, string photoUrl)
    {
        var token = await GetIdTokenAsync().ConfigureAwait(false);
        var answer = await _server.CallAsync(HttpMethod.Post, "auth/updateProfile",
            ToJson(new UpdateProfileRequest(displayName, photoUrl), ContractJsonContext.Default.UpdateProfileRequest), token).ConfigureAwait(false);
        // The change is applied to the user held now, not to one read before the request. Where
        // the answer carries a fresh session, its own values win and these only fill gaps.
        AdoptAnswer(answer, user => user with { DisplayName = displayName, PhotoUrl = photoUrl });
    }

    /// <inheritdoc />
    public async Task ChangeEmailAsync(string newEmail)
    {
        var token = await GetIdTokenAsync().ConfigureAwait(false);
        var answer = await _server.CallAsync(HttpMethod.Post, "auth/updateEmail",
            ToJson(new EmailRequest(newEmail), ContractJsonContext.Default.EmailRequest), token).ConfigureAwait(false);
        AdoptAnswer(answer, user => user with { Email = newEmail });
    }

    /// <inheritdoc />
    public async Task SendPasswordResetAsync(string email) =>
        await _server.CallAsync(HttpMethod.Post, "auth/sendPasswordReset", ToJson(new EmailRequest(email), ContractJsonContext.Default.EmailRequest), null).ConfigureAwait(false);

    /// <inheritdoc />
    public async Task ReauthenticateAsync(AuthCredential credential)
    {
        // A games code is refused here before any request is sent.
        if (credential is not EmailPasswordCredential e)
            throw new AuthException(AuthErrorCode.Unknown, "Only an e-mail credential can re-authenticate");
        var token = await GetIdTokenAsync().ConfigureAwait(false);
        var answer = await _server.CallAsync(HttpMethod.Post, "auth/reauthenticate",
            ToJson(new EmailPasswordRequest(e.Email, e.Password), ContractJsonContext.Default.EmailPasswordRequest), token).ConfigureAwait(false);
        // The user stays as it is; only tokens, if the answer brings any, are taken over.
        AdoptAnswer(answer, user => user);
    }

    /// <inheritdoc />
    public async Task DeleteUserAsync()
    {
        // Taken before the token call. A refresh in between keeps the generation, so EndSession
        // still matches; a sign-in that replaced the session does not match and is left alone. If
        // the server refuses the deletion, CallAsync throws and the session stays.
        var session = Snapshot() ?? throw NoUser();
        var token = await GetIdTokenAsync().ConfigureAwait(false);
        await _server.CallAsync(HttpMethod.Delete, "auth/user", null, token).ConfigureAwait(false);
        EndSession(session.Generation);
    }

    /// <inheritdoc />
    public void SignOut()
    {
        var session = Snapshot();
        if (session is null)
        {
            // Nobody is signed in yet, but a restore may be running: it must not sign the user in afterwards.
            lock (_gate)
            {
                // A restore or sign-in still waiting for its answer holds the older number, so
                // Install will drop its session.
                _generation++;
                _remembered.Forget();
            }
            return;
        }
        // False means the session was ended or replaced since the snapshot, so there is nothing
        // left to revoke. The local end comes first, which makes sign-out work without a
        // connection.
        if (!EndSession(session.Generation))
            return;
        // The server revokes the refresh token; the outcome does not matter to the player.
        _ = _server.CallAsync(HttpMethod.Post, "auth/signOut",
            ToJson(new RefreshRequest(session.RefreshToken), ContractJsonContext.Default.RefreshRequest), session.IdToken);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _refreshTimer?.Dispose();
            _refreshTimer = null;
        }
        // Wakes a restore waiting between attempts. The cancellation, or the
        // ObjectDisposedException from using the disposed source, is caught in RestoreAsync, whose
        // finally block still completes Restored. A timer refresh that meets the disposed
        // semaphore is likewise swallowed in RefreshQuietlyAsync.
        _disposed.Cancel();
        _disposed.Dispose();
        _refreshGate.Dispose();
    }

    private Task<AuthUser> SignInWithGamesCodeAsync(string code)
    {
        lock (_gate)
        {
            // A code is single use; asking twice with the same code while its sign-in is running or its user is
            // still signed in gives the same answer instead of a refused second redemption.
            if (_gamesSignIn is { } earlier && earlier.Code == code &&
                (!earlier.Task.IsCompleted || (earlier.UserId is not null && _session?.User.UserId == earlier.UserId)))
                return earlier.Task;
            var entry = new GamesSignIn(code);
            // Runs up to its first real wait while _gate is held; OpenSessionAsync takes the same
            // lock again, which works because it is the same thread. Other callers cannot see the
            // entry until its Task is set. A failed redemption completes without a UserId, so the
            // same code then starts a new request.
            entry.Task = RedeemGamesCodeAsync(entry);
            _gamesSignIn = entry;
            return entry.Task;
        }
    }

    private async Task<AuthUser> RedeemGamesCodeAsync(GamesSignIn entry)
    {
        var user = await OpenSessionAsync("auth/signInWithGamesCode",
            ToJson(new GamesSignInRequest(entry.Code), ContractJsonContext.Default.GamesSignInRequest)).ConfigureAwait(false);
        // Written after the session is installed but before the task completes, so a repeated call
        // finds either a running task or a matching user.
        entry.UserId = user.UserId;
        return user;
    }

    private async Task<AuthUser> OpenSessionAsync(string path, string body)
    {
        // The number is taken before the request, so the sign-in started last wins whatever order
        // the answers come in. If A takes 5 and B takes 6, A's answer fails the check in Install
        // and A's caller gets an AuthException. The previous session stays in place until a new
        // one is installed.
        long generation;
        lock (_gate)
            generation = ++_generation;
        var answer = await _server.CallAsync(HttpMethod.Post, path, body, null).ConfigureAwait(false);
        var response = ReadSession(answer.Body) ?? throw Unreadable(answer.Status);
        var session = ClientSession.From(response, null, generation, _options) ?? throw Unreadable(answer.Status);
        return Install(session, generation, raiseUserChanged: true)?.User ?? throw new AuthException(AuthErrorCode.Unknown, "A later sign-in or sign-out replaced this one");
    }

    /// <summary>
    /// Called by GetIdTokenAsync with _refreshGate held. A refusal ends the session, while an
    /// unreachable server, a 5xx, 408 or 429 leaves it in place for a later try.
    /// </summary>
    private async Task<ClientSession> RefreshAsync(ClientSession current)
    {
        ServerAnswer answer;
        try
        {
            answer = await _server.CallAsync(HttpMethod.Post, "auth/refresh",
                ToJson(new RefreshRequest(current.RefreshToken), ContractJsonContext.Default.RefreshRequest), null).ConfigureAwait(false);
        }
        catch (AuthException e) when (e.HttpStatus is >= 400 and < 500 and not 429 and not 408)
        {
            // The refresh token was revoked or has expired: the session is over.
            EndSession(current.Generation);
            throw;
        }
        var response = ReadSession(answer.Body) ?? throw Unreadable(answer.Status);
        // Keeps the generation, because a refresh continues the same sign-in, and takes from the
        // current user what the answer leaves out. Install returns null if a sign-in or sign-out
        // came in between, and the caller is told that no user is signed in.
        var next = ClientSession.From(response, current.User, current.Generation, _options) ?? throw Unreadable(answer.Status);
        return Install(next, current.Generation, raiseUserChanged: false) ?? throw NoUser();
    }

    /// <summary>
    /// Exchanges the remembered refresh token for a new session. A refusal forgets the token, an
    /// unreadable answer gives up but keeps it, and other server failures are retried until the
    /// window closes.
    /// </summary>
    private async Task RestoreAsync()
    {
        long generation;
        lock (_gate)
            generation = _generation;
        try
        {
            var stored = _remembered.Load();
            if (stored is null)
                return;
            var user = new AuthUser(stored.Uid, stored.Email, stored.DisplayName, stored.PhotoUrl);
            var deadline = _options.Time.GetUtcNow() + _options.RestoreRetryWindow;
            // Doubles after each failure up to 4 seconds: 250 ms, 500 ms, 1 s, 2 s, 4 s, 4 s. With
            // the default 30-second window and instant failures, ten waits add up to 27.75 s; an
            // eleventh would pass the deadline, so the loop ends.
            var delay = TimeSpan.FromMilliseconds(250);
            while (true)
            {
                try
                {
                    var answer = await _server.CallAsync(HttpMethod.Post, "auth/refresh",
                        ToJson(new RefreshRequest(stored.RefreshToken), ContractJsonContext.Default.RefreshRequest), null).ConfigureAwait(false);
                    var session = ReadSession(answer.Body) is { } response ? ClientSession.From(response, user, generation, _options) : null;
                    // Events are held back here because the finally block raises them; raising
                    // them in both places would tell handlers twice.
                    if (session is not null)
                        Install(session, generation, raiseUserChanged: false, raiseEvents: false);
                    return;
                }
                catch (AuthException e) when (e.HttpStatus is >= 400 and < 500 and not 429 and not 408)
                {
                    lock (_gate)
                    {
                        // Only forgets while no later sign-in has begun, since the store may by
                        // then hold that sign-in's session.
                        if (_generation == generation)
                            _remembered.Forget();
                    }
                    return;
                }
                catch (AuthException)
                {
                    // The server is not up yet (an embedded one may still be starting): try again for a while.
                    if (_options.Time.GetUtcNow() + delay > deadline || _disposed.IsCancellationRequested)
                        return;
                    await Task.Delay(delay, _options.Time, _disposed.Token).ConfigureAwait(false);
                    delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, TimeSpan.FromSeconds(4).Ticks));
                    lock (_gate)
                    {
                        // A sign-in or sign-out during the wait makes this restore pointless, so
                        // no further request is sent.
                        if (_generation != generation)
                            return;
                    }
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            EventHandler? user, token;
            lock (_gate)
            {
                // Setting the flag and copying the handlers under one lock puts each handler on
                // exactly one side: subscribed earlier, it is in the copy; subscribed later,
                // Subscribe sees the flag and calls it.
                _restoreDone = true;
                user = _userChanged;
                token = _tokenChanged;
            }
            // Every handler hears the outcome once, whether a session came back or not.
            Raise(user);
            Raise(token);
            // Completed after the handlers have run, and also when nothing was restored; it does
            // not say whether a user is signed in.
            _restored.TrySetResult();
        }
    }

    /// <summary>Installs a session unless a later sign-in or sign-out happened; persists it and schedules its refresh.</summary>
    private ClientSession? Install(ClientSession session, long generation, bool raiseUserChanged, bool raiseEvents = true)
    {
        EventHandler? user, token;
        lock (_gate)
        {
            // Checked under the same lock that writes the session, so no sign-in or sign-out can
            // slip in between.
            if (_generation != generation)
                return null;
            // Must be computed before the session is overwritten. A refresh for the same user thus
            // raises only TokenChanged, while a sign-in raises both even for the same user.
            var userChanged = _session?.User.UserId != session.User.UserId;
            _session = session;
            _remembered.Save(session);
            ScheduleRefresh(session);
            user = raiseEvents && (raiseUserChanged || userChanged) ? _userChanged : null;
            token = raiseEvents ? _tokenChanged : null;
        }
        Raise(user);
        Raise(token);
        return session;
    }

    /// <summary>Ends the session of <paramref name="generation"/> locally; false when it was already over.</summary>
    private bool EndSession(long generation)
    {
        EventHandler? user, token;
        lock (_gate)
        {
            // Compares with the session's own generation, not the counter, because a sign-in under
            // way has already raised the counter while the old session is still in place.
            if (_session is null || _session.Generation != generation)
                return false;
            _session = null;
            _generation++;
            _refreshTimer?.Dispose();
            _refreshTimer = null;
            _remembered.Forget();
            user = _userChanged;
            token = _tokenChanged;
        }
        // Handlers run on the calling thread, so SignOut returns only after they have finished.
        Raise(user);
        Raise(token);
        return true;
    }

    private void AdoptAnswer(ServerAnswer answer, Func<AuthUser, AuthUser> change)
    {
        var response = ReadSession(answer.Body);
        ClientSession? replaced = null;
        lock (_gate)
        {
            if (_session is null)
                return;
            var user = change(_session.User);
            // The server may answer with a fresh session (an e-mail change revokes the old refresh token).
            replaced = response is not null ? ClientSession.From(response, user, _session.Generation, _options) : null;
            // Without new tokens only the user details change: the timer keeps running and no
            // event is raised.
            if (replaced is null)
            {
                _session = _session with { User = user };
                _remembered.Save(_session);
                return;
            }
        }
        // The lock has been released, so Install checks the generation again and drops the session
        // if a sign-out came first.
        Install(replaced, replaced.Generation, raiseUserChanged: false);
    }

    /// <summary>
    /// Called from Install with _gate held. The timer fires once, and the next successful refresh
    /// sets a new one. A 3600-second token with the default margin is due after 55 minutes; a
    /// 600-second one has its margin cut to 150 seconds and is due after 450. The one-second
    /// minimum stops very short lifetimes from refreshing in a tight loop.
    /// </summary>
    private void ScheduleRefresh(ClientSession session)
    {
        _refreshTimer?.Dispose();
        var due = session.RefreshAt - _options.Time.GetUtcNow();
        if (due < TimeSpan.FromSeconds(1))
            due = TimeSpan.FromSeconds(1);
        _refreshTimer = _options.Time.CreateTimer(_ => _ = RefreshQuietlyAsync(), null, due, Timeout.InfiniteTimeSpan);
    }

    private async Task RefreshQuietlyAsync()
    {
        try
        {
            await GetIdTokenAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is AuthException or ObjectDisposedException)
        {
            // A later call tries again; a revoked session has already ended itself.
        }
    }

    /// <summary>
    /// Adds the handler and reads the flag in one lock, matching the finally block of RestoreAsync.
    /// A late subscriber is called from the thread pool, not from inside its own subscription.
    /// </summary>
    private void Subscribe(ref EventHandler? field, EventHandler? handler)
    {
        if (handler is null)
            return;
        bool callNow;
        lock (_gate)
        {
            field += handler;
            callNow = _restoreDone;
        }
        if (callNow)
            ThreadPool.QueueUserWorkItem(_ => Raise(handler));
    }

    private void Raise(EventHandler? handler)
    {
        if (handler is null)
            return;
        // Handlers are called one by one because invoking the combined delegate would stop at the
        // first exception and leave the rest untold.
        foreach (var single in handler.GetInvocationList())
        {
            try
            {
                ((EventHandler)single)(this, EventArgs.Empty);
            }
            catch (Exception e)
            {
                // A faulty listener must not take the service (or the process, on a worker thread) down.
                Debug.WriteLine("Auth listener failed: " + e);
            }
        }
    }

    private ClientSession? Snapshot()
    {
        lock (_gate)
            return _session;
    }

    /// <summary>
    /// Carries status 401 although no answer arrived, so callers can tell it from the 0 of an
    /// unreachable server.
    /// </summary>
    private static AuthException NoUser() => new(AuthErrorCode.NoSignedInUser, "No user is signed in", (int)HttpStatusCode.Unauthorized);

    /// <summary>
    /// The status is a success code here, because CallAsync has already thrown for the others.
    /// </summary>
    private static AuthException Unreadable(int status) => new(AuthErrorCode.Unknown, "The server's answer was not a session", status);
}
