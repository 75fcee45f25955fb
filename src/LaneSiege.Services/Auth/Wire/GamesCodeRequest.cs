namespace LaneSiege.Services.Auth.Wire;

/// <summary>Body that asks for a one-time games-service code for this device.</summary>
public sealed record GamesCodeRequest(string DeviceId, string DeviceSecret)
{
    /// <inheritdoc />
    public override string ToString() => "GamesCodeRequest";
}
