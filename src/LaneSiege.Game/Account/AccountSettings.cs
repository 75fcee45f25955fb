namespace LaneSiege.Game.Account;

/// <summary>
/// Settings the build carries for sign-in and accounts: the version endpoint, the store pages, the guest
/// e-mail domain and the accepted redeem code.
/// </summary>
public sealed class AccountSettings
{
    /// <summary>The version endpoint; its body is compared with the build version.</summary>
    public string VersionUrl { get; set; } = "http://127.0.0.1:5480/curver.php";

    /// <summary>The time endpoint the chest and free-chest timers measure against (never the machine's own clock); unset, the connected server's (beside the version endpoint).</summary>
    public string? TimeUrl { get; set; }

    /// <summary>The time endpoint to use: <see cref="TimeUrl"/>, else "time" beside the version endpoint.</summary>
    public string TimeEndpoint => TimeUrl is { Length: > 0 } url ? url
        : Uri.TryCreate(VersionUrl, UriKind.Absolute, out var version) ? new Uri(version, "time").AbsoluteUri : "";

    /// <summary>Store page of the build for Apple devices.</summary>
    public string AppleStoreUrl { get; set; } = "https://lanesiege.local/store/apple";

    /// <summary>Store page of every other build.</summary>
    public string PlatformStoreUrl { get; set; } = "https://lanesiege.local/store/desktop";

    /// <summary>Domain of the e-mail addresses that guest play creates.</summary>
    public string GuestEmailDomain { get; set; } = "guest.lanesiege.local";

    /// <summary>The one redeem code the settings panel accepts (upper case).</summary>
    public string RedeemCode { get; set; } = "LANESIEGE-GIFT";

    /// <summary>True when <paramref name="email"/> has the at sign directly followed by the guest domain.</summary>
    public bool IsGuestEmail(string? email) =>
        email is not null && email.Contains("@" + GuestEmailDomain, StringComparison.Ordinal);
}
