/*
 * Checks how the time endpoint's text becomes a date number and a time of day, and how a running
 * wait is measured from such times. WebTime.TryParse rejects malformed text by returning false,
 * and TimerProgress works out the remaining seconds, the completed share and the countdown text
 * from a start, a length and a current time.
 */
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Progression;

public sealed class WebTimeTests
{
    /// <summary>
    /// The date number is year × 10000 + month × 100 + day, so 2027-01-01 gives 20270101. Text
    /// after a further slash is ignored, and time fields may have one digit.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24/10:00:00", 20261224, 10, 0, 0)]
    [InlineData("2026-12-24/23:59:59/anything", 20261224, 23, 59, 59)]
    [InlineData("2027-01-01/0:0:5", 20270101, 0, 0, 5)]
    public void An_answer_gives_its_date_number_and_time_of_day(string body, int date, int h, int m, int s)
    {
        Assert.True(WebTime.TryParse(body, out var t));
        Assert.Equal((date, new TimeSpan(h, m, s)), (t.DateNumber, t.TimeOfDay));
    }

    /// <summary>
    /// Both halves must be complete and in range: a missing day or seconds field, hour 25 and
    /// oversized numbers all fail without an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("2026-12-24")]
    [InlineData("2026-12-24/25:00:00")]
    [InlineData("2026-12/10:00:00")]
    [InlineData("2026-12-xx/10:00:00")]
    [InlineData("99999-99999-99999/10:00:00")]
    [InlineData("2026-12-24/10:00")]
    public void Garbage_is_no_web_time(string? body) => Assert.False(WebTime.TryParse(body, out _));

    [Fact]
    public void A_wait_of_3_hours_started_at_10_resumes_at_noon_two_thirds_done_and_is_over_after_13()
    {
        var three = TimeSpan.FromHours(3);
        var start = new TimeSpan(10, 0, 0);
        // Half a second in, 10799.5 seconds are left; the text drops the fraction and shows
        // 02:59:59, not 03:00:00.
        var justAfter = TimerProgress.At(start, three, start + TimeSpan.FromSeconds(0.5));
        Assert.Equal("02:59:59", TimerProgress.Format(justAfter.LeftSeconds, withHours: true));
        var noon = TimerProgress.At(start, three, new TimeSpan(12, 0, 0));
        Assert.Equal((3600d, false), (noon.LeftSeconds, noon.Complete));
        Assert.Equal(2f / 3f, noon.Value, 4);
        // The end itself counts as complete: at 13:00:00 exactly nothing is left.
        Assert.True(TimerProgress.At(start, three, new TimeSpan(13, 0, 0)).Complete);
        Assert.Equal("59:59", TimerProgress.Format(3599.4, withHours: false));
    }
}
