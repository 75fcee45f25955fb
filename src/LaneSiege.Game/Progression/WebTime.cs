using System.Globalization;

namespace LaneSiege.Game.Progression;

/// <summary>
/// One answer of the time endpoint: "date/time of day", the date's three "-" fields joined into a growing
/// date number and the time as hours:minutes:seconds. Anything after a second "/" is ignored. An answer of
/// another form is not a web time: nothing may unlock on it.
/// </summary>
public readonly record struct WebTime(int DateNumber, TimeSpan TimeOfDay, string TimeText)
{
    /// <summary>Reads an answer; false for an empty body, an error page or anything else of another form.</summary>
    public static bool TryParse(string? body, out WebTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(body) || body.Length > 64)
            return false;
        var parts = body.Trim().Split('/');
        if (parts.Length < 2 || !TryDateNumber(parts[0], out var date) || !TryTimeOfDay(parts[1], out var tod))
            return false;
        time = new WebTime(date, tod, parts[1]);
        return true;
    }

    /// <summary>The date number of a "y-m-d" date: its fields joined as a decimal int.</summary>
    public static bool TryDateNumber(string? date, out int number)
    {
        number = 0;
        var f = (date ?? "").Split('-');
        if (f.Length != 3 || f.Any(x => x.Length == 0 || !x.All(char.IsAsciiDigit)))
            return false;
        return int.TryParse(f[0] + f[1] + f[2], NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>A time of day "h:m:s" with hours 0 to 23.</summary>
    public static bool TryTimeOfDay(string? text, out TimeSpan time)
    {
        time = default;
        var f = (text ?? "").Split(':');
        if (f.Length != 3)
            return false;
        if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var s)
            || h > 23 || m > 59 || s > 59)
            return false;
        time = new TimeSpan(h, m, s);
        return true;
    }
}
