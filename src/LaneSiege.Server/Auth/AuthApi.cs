/*
 * Maps the account routes under /auth and translates between HTTP and AuthService, which holds the
 * rules. A handler typically reads its JSON body, passes the fields on unchecked, possibly null,
 * and wraps the result as a session, another JSON answer or an empty object. Handlers that need a
 * signed-in user authenticate before they read a body. Nothing here catches ApiException, so a
 * refusal passes through to whatever handles errors around these endpoints.
 */
using LaneSiege.Contract;
using LaneSiege.Contract.Auth;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>The <c>/auth</c> endpoints: JSON in and out, errors as <c>{"error": {"code", "message"}}</c>.</summary>
public static class AuthApi
{
    /// <summary>
    /// Handlers receive AuthService by injection on each request, so it must be registered in the
    /// container. Returning app lets calls be chained.
    /// </summary>
    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/auth");
        auth.MapPost("/signUp", SignUp);
        auth.MapPost("/signIn", SignIn);
        auth.MapPost("/refresh", Refresh);
        auth.MapPost("/updateProfile", UpdateProfile);
        auth.MapPost("/updateEmail", UpdateEmail);
        auth.MapPost("/reauthenticate", Reauthenticate);
        auth.MapDelete("/user", DeleteUser);
        auth.MapPost("/signOut", SignOut);
        auth.MapPost("/sendPasswordReset", SendPasswordReset);
        auth.MapPost("/resetPassword", ResetPassword);
        auth.MapPost("/games/code", GamesCode);
        auth.MapPost("/signInWithGamesCode", SignInWithGamesCode);
        return app;
    }

    private static async Task<IResult> SignUp(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.EmailPasswordRequest);
        return Signed(await auth.SignUpAsync(body.Email, body.Password, Address(request)));
    }

    private static async Task<IResult> SignIn(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.EmailPasswordRequest);
        return Signed(await auth.SignInAsync(body.Email, body.Password, Address(request)));
    }

    /// <summary>
    /// Needs no ID token, since that has usually expired by now; the refresh token is the proof,
    /// and it is replaced by the one in the answer.
    /// </summary>
    private static async Task<IResult> Refresh(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.RefreshRequest);
        return Signed(await auth.RefreshAsync(body.RefreshToken));
    }

    /// <summary>
    /// The uid comes from the verified token and not from the body, so a caller can change only its
    /// own profile. A field left null keeps its stored value.
    /// </summary>
    private static async Task<IResult> UpdateProfile(HttpRequest request, AuthService auth)
    {
        var uid = await auth.AuthenticateAsync(request);
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.UpdateProfileRequest);
        return Results.Json(await auth.UpdateProfileAsync(uid, body.DisplayName, body.PhotoUrl), ContractJsonContext.Default.UserResponse);
    }

    /// <summary>
    /// The full claims are needed here, not just the uid: the service checks how recently the
    /// session proved its password and carries that time over into the new token.
    /// </summary>
    private static async Task<IResult> UpdateEmail(HttpRequest request, AuthService auth)
    {
        var claims = await auth.AuthenticateClaimsAsync(request);
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.EmailRequest);
        return Signed(await auth.UpdateEmailAsync(claims, body.Email));
    }

    /// <summary>
    /// Asks for both a valid ID token and the password of that same account. The new ID token
    /// carries the present time as its sign-in time, which opens /updateEmail and DELETE /user for
    /// the next five minutes.
    /// </summary>
    private static async Task<IResult> Reauthenticate(HttpRequest request, AuthService auth)
    {
        var uid = await auth.AuthenticateAsync(request);
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.EmailPasswordRequest);
        return Signed(await auth.ReauthenticateAsync(uid, body.Email, body.Password, Address(request)));
    }

    private static async Task<IResult> DeleteUser(HttpRequest request, AuthService auth)
    {
        await auth.DeleteAsync(await auth.AuthenticateClaimsAsync(request));
        return Empty();
    }

    private static async Task<IResult> SignOut(HttpRequest request, AuthService auth)
    {
        // The body is optional. A length of 0, or no length and no Transfer-Encoding header, means
        // there is none to parse, so an empty request stands in; a chunked body has no length but
        // does have the header, and is read.
        var body = request.ContentLength is 0 or null && !request.Headers.ContainsKey("Transfer-Encoding")
            ? new RefreshRequest(null)
            : await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.RefreshRequest);
        // The refresh token matters only when the ID token is refused: it then ends that one
        // session. With neither usable, the 401 passes on.
        await auth.SignOutAsync(request, body.RefreshToken);
        return Empty();
    }

    /// <summary>
    /// Two addresses are at work: the e-mail address in the body and the network address of the
    /// caller, each with a limit of its own.
    /// </summary>
    private static async Task<IResult> SendPasswordReset(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.EmailRequest);
        await auth.SendPasswordResetAsync(body.Email, Address(request));
        return Empty();
    }

    /// <summary>
    /// The answer holds no tokens: every session has just ended, so the client signs in again with
    /// the new password.
    /// </summary>
    private static async Task<IResult> ResetPassword(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.ResetPasswordRequest);
        await auth.ResetPasswordAsync(body.Code, body.Password, Address(request));
        return Empty();
    }

    private static async Task<IResult> GamesCode(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.GamesCodeRequest);
        return Results.Json(await auth.GamesCodeAsync(body.DeviceId, body.DeviceSecret, Address(request)), ContractJsonContext.Default.GamesCodeResponse);
    }

    /// <summary>
    /// Passes no network address, because a new device was already counted against the sign-up
    /// limit when /games/code registered it.
    /// </summary>
    private static async Task<IResult> SignInWithGamesCode(HttpRequest request, AuthService auth)
    {
        var body = await RequestBody.ReadJsonAsync(request, ContractJsonContext.Default.GamesSignInRequest);
        return Signed(await auth.SignInWithGamesCodeAsync(body.Code));
    }

    private static IResult Signed(SessionResponse response) => Results.Json(response, ContractJsonContext.Default.SessionResponse);

    /// <summary>
    /// An empty object rather than an empty body, so clients can parse every success answer as
    /// JSON.
    /// </summary>
    private static IResult Empty() => Results.Text("{}", "application/json");

    /// <summary>
    /// The text serves as a key for the attempt limiters. Requests whose connection has no remote
    /// IP address all become "unknown" and so share one count.
    /// </summary>
    private static string Address(HttpRequest request) => request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
