namespace LaneSiege.Server.Auth;

/// <summary>Where one-time games-service codes wait to be redeemed: this server's memory, or a store the nodes of a cluster share.</summary>
public interface IGamesCodeStore
{
    /// <summary>A new code for the device, valid <see cref="GamesCodes.Lifetime"/>.</summary>
    Task<string> IssueAsync(string deviceId);

    /// <summary>The device a code was issued to; the code is spent whether or not it was still valid.</summary>
    Task<string?> RedeemAsync(string code);
}
