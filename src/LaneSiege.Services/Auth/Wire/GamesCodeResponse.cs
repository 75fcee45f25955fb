namespace LaneSiege.Services.Auth.Wire;

/// <summary>A one-time games-service code.</summary>
public sealed record GamesCodeResponse(string Code)
{
    /// <inheritdoc />
    public override string ToString() => "GamesCodeResponse";
}
