/*
 * Drives a running test server through known actions, then scrapes its metrics endpoint as text
 * and checks the figures and labels. The first test causes a failed sign-in, a database write and
 * an open relay room, then also searches the scrape for values that identify the user. The second
 * lowers the sign-in failure limit and looks for a hit counted under the route. Plain figures are
 * read through Value, labelled ones through regular expressions over the whole text.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Tests.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Endpoints;

public sealed class MetricsTests
{
    [Fact]
    public async Task Metrics_count_what_the_server_did_and_hold_no_user_name_address_or_secret()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "metrics-secret-pw");
        await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "wrong-secret-pw" });
        await s.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}/gold", "7");
        // The relay speaks WebSocket on the server's own host and port, so only the scheme of the
        // URL is swapped.
        var endpoint = new UriBuilder(new Uri(s.Running.Url, "realtime")) { Scheme = "ws" }.Uri;
        using var client = new RoomClient(endpoint, _ => Task.FromResult<string?>(user.IdToken)) { NickName = "metrics-nick" };
        client.Connect("v1");
        await Pump.UntilAsync(() => client.IsConnected, client);
        client.CreateRoom("MetricsRoom" + user.Uid, new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => client.InRoom, client);

        var scrape = await s.SendAsync(HttpMethod.Get, "metrics");

        Assert.Equal(HttpStatusCode.OK, scrape.Status);
        var text = scrape.Body;
        // Other servers of this test run share the process; each exports only its own figures.
        Assert.Equal(1, Value(text, "lanesiege_auth_sign_in_failures_total"));
        // These read 1 because the client is still connected and in its room: it is disposed only
        // when the method ends.
        Assert.Equal(1, Value(text, "lanesiege_relay_rooms"));
        Assert.Equal(1, Value(text, "lanesiege_relay_connections"));
        Assert.Equal(0, Value(text, "lanesiege_relay_queue_drops_total"));
        Assert.Equal(0, Value(text, "lanesiege_relay_limits_hit_total"));
        Assert.True(Value(text, "lanesiege_db_commit_batch_size_count") >= 1);
        Assert.True(Value(text, "lanesiege_db_write_duration_seconds_count") >= 1);
        Assert.True(Value(text, "lanesiege_relay_messages_total") >= 1);
        // The pattern needs the status label before the route label; other labels may stand
        // between them. It proves that the series exists, not its count.
        Assert.Matches(@"(?m)^http_server_request_duration_seconds_count\{[^}]*http_response_status_code=""400""[^}]*http_route=""/auth/signIn""", text);
        // "MetricsRoom" is only the prefix of the room name, enough to catch the name whatever
        // follows it.
        foreach (var secret in new[] { user.Uid, user.Email, user.IdToken, user.RefreshToken, "metrics-secret-pw", "wrong-secret-pw", "metrics-nick", "MetricsRoom" })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_limit_hit_is_counted_by_its_route()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.FailedSignInsPerWindow = 1);
        var user = await s.SignUpAsync();
        for (var i = 0; i < 3; i++)
        {
            await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "not-the-password" });
        }

        var text = (await s.SendAsync(HttpMethod.Get, "metrics")).Body;
        // A first digit from 1 to 9 rules out a series that is exported but still at zero.
        Assert.Matches(@"(?m)^lanesiege_limits_hit_total\{[^}]*route=""/auth/signIn""[^}]*\} [1-9]", text);
    }

    /// <summary>
    /// Reads the first sample that starts a line with this name and a label block. A sample without
    /// braces counts as missing, and of several label sets only the first is read.
    /// </summary>
    private static double Value(string text, string name)
    {
        var m = Regex.Match(text, "(?m)^" + Regex.Escape(name) + @"\{[^}]*\} (\S+)");
        Assert.True(m.Success, name + " missing");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
