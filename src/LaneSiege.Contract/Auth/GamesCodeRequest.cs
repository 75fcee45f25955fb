namespace LaneSiege.Contract.Auth;

/// <summary>Body that asks for a one-time games-service sign-in code for this device.</summary>
public sealed record GamesCodeRequest(string? DeviceId, string? DeviceSecret)
{
    /// <inheritdoc />
    public override string ToString() => "GamesCodeRequest";
}
