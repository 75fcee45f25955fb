/*
 * Posts a live request for each kind of answer to a freshly started server and reads the body back
 * as the shared record's type. The theory data names the kinds, and the switch turns a name into a
 * request and the expected type. The strict reader catches fields the record lacks, and the
 * comparison of JSON texts catches fields the record writes but the server left out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using LaneSiege.Contract;
using LaneSiege.Contract.Auth;
using LaneSiege.Contract.Database;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Contract;

/// <summary>The server's answers are exactly the shared records its clients read: no field more, none missing.</summary>
public sealed class ContractTests
{
    /// <summary>
    /// "push" has no arm in the switch and takes the default one, so a name added here without its
    /// own arm would be tested as a push.
    /// </summary>
    public static TheoryData<string> Answers => ["sign-up", "refresh", "profile change", "games code", "games sign-in", "error", "push"];

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_answer_reads_as_its_shared_record_field_for_field(string answer)
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync();
        var device = new { deviceId = "desk-" + Guid.NewGuid().ToString("N"), deviceSecret = "a-long-device-secret-0123456789" };
        var (body, record) = answer switch
        {
            "sign-up" => (await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = user.Password }), typeof(SessionResponse)),
            "refresh" => (await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken }), typeof(SessionResponse)),
            "profile change" => (await s.PostJsonAsync("auth/updateProfile", new { displayName = "Ann" }, user.IdToken), typeof(UserResponse)),
            "games code" => (await s.PostJsonAsync("auth/games/code", device), typeof(GamesCodeResponse)),
            "games sign-in" => (await s.PostJsonAsync("auth/signInWithGamesCode", new { code = (await s.PostJsonAsync("auth/games/code", device)).Str("code") }), typeof(SessionResponse)),
            "error" => (await s.PostJsonAsync("auth/signIn", new { email = user.Email }), typeof(ErrorResponse)),
            _ => (await s.DbAsync(user, HttpMethod.Post, $"PlayerUser/{user.Uid}/log", "1"), typeof(PushResponse)),
        };

        // Proves that the strict reader does refuse an undeclared field; otherwise the check below
        // could pass without testing anything.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize("""{"name":"k","more":1}""", typeof(PushResponse), Strict));
        var read = JsonSerializer.Deserialize(body.Body, record, Strict)!;
        // The order of fields counts too, since both texts keep the order in which they were
        // written.
        Assert.Equal(Normal(body.Body), Normal(JsonSerializer.Serialize(read, record, ContractJsonContext.Default.Options)));
        if (read is GamesCodeResponse code)
            Assert.Equal(300, code.ExpiresIn);
    }

    // Refuses any field the record does not declare.
    private static readonly JsonSerializerOptions Strict = new(ContractJsonContext.Default.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Parsing and writing again drops differences in whitespace only, not in field order.
    /// </summary>
    private static string Normal(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
}
