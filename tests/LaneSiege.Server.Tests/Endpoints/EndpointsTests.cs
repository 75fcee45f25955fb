/*
 * Checks the small HTTP endpoints and the start of the server: version, time, health, the JSON
 * 404, a speeded-up clock and a port already in use. Each test starts its own server, with options
 * set through the configure callback where needed. Time comes from a manual clock, so a test sets
 * or advances it and then compares the exact text of the answer.
 */
using System.Globalization;
using System.Net;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Endpoints;

public sealed class EndpointsTests
{
    [Fact]
    public async Task Version_time_and_health_answer_plain_bodies()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.CurrentVersion = "2.3.1");
        s.Clock.Set(new DateTimeOffset(2026, 3, 9, 7, 5, 4, TimeSpan.Zero));

        Assert.Equal("2.3.1", (await s.SendAsync(HttpMethod.Get, "curver.php")).Body);
        Assert.Equal("2026-03-09/07:05:04", (await s.SendAsync(HttpMethod.Get, "time")).Body);
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, "health")).Status);

        // The date number (the date's fields joined) grows from one day to the next, across months and years.
        var numbers = new List<long>();
        // The days cross a month and a year: 20260131, 20260201, 20261231, 20270101. The zero
        // padding matters, since an unpadded 2026-2-1 would give 202621 and fall below the day
        // before.
        foreach (var day in new[] { new DateTime(2026, 1, 31), new DateTime(2026, 2, 1), new DateTime(2026, 12, 31), new DateTime(2027, 1, 1) })
        {
            s.Clock.Set(new DateTimeOffset(day.AddHours(23), TimeSpan.Zero));
            var date = (await s.SendAsync(HttpMethod.Get, "time")).Body.Split('/')[0];
            numbers.Add(long.Parse(date.Replace("-", "", StringComparison.Ordinal), CultureInfo.InvariantCulture));
        }
        Assert.Equal(numbers.Order(), numbers);
        // The sorted comparison alone would let equal neighbours pass.
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
    }

    [Fact]
    public async Task A_clock_rate_runs_the_web_time_faster_from_the_start_and_leaves_token_time_alone()
    {
        var start = new DateTimeOffset(2026, 12, 24, 22, 0, 0, TimeSpan.Zero);
        // The clock is set inside the callback, before the server starts, because the faster time
        // is counted from the start.
        await using var s = await TestServer.StartAsync(configure: o =>
        {
            ((ManualClock)o.Time).Set(start);
            o.ClockRate = 3600;
        });
        var clock = s.Clock;
        Assert.Equal("2026-12-24/22:00:00", (await s.SendAsync(HttpMethod.Get, "time")).Body);

        // 2.5 s at a rate of 3600 is 9000 s, or 2 h 30 min, which takes 22:00 past midnight to
        // 00:30 on the next day.
        clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal("2026-12-25/00:30:00", (await s.SendAsync(HttpMethod.Get, "time")).Body);
        // The underlying clock has moved by just the 2.5 real seconds.
        Assert.Equal(start.AddSeconds(2.5), clock.GetUtcNow());
        var user = await s.SignUpAsync("fast@example.com", "fast-password");
        Assert.False(string.IsNullOrEmpty(user.Uid));
    }

    [Fact]
    public async Task Unknown_routes_answer_a_json_404()
    {
        await using var s = await TestServer.StartAsync();
        var a = await s.SendAsync(HttpMethod.Get, "nothing/here");
        Assert.Equal(HttpStatusCode.NotFound, a.Status);
        Assert.Equal(404, a.ErrorCode);
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_and_the_same_data_folder_starts_again_elsewhere()
    {
        await using var first = await TestServer.StartAsync();
        await first.SignUpAsync("kept@example.com", "kept-password");
        var taken = $"http://127.0.0.1:{first.Running.Url.Port}";
        // The first server is still running and holds the port. ThrowsAnyAsync also accepts types
        // derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => LaneSiegeServer.StartAsync(new ServerOptions { Urls = taken, DataDirectory = first.DataDirectory }));
        // Port 0 lets the system pick a free one.
        await using var second = await LaneSiegeServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = first.DataDirectory });
        using var http = new HttpClient { BaseAddress = second.Url };
        // The account was created through the first server, so this sign-in succeeds only if the
        // second reads the same stored data.
        var a = await TestServer.SendAsync(http, HttpMethod.Post, "auth/signIn", "{\"email\": \"kept@example.com\", \"password\": \"kept-password\"}");
        Assert.Equal(HttpStatusCode.OK, a.Status);
    }
}
