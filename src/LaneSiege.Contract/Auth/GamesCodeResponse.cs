namespace LaneSiege.Contract.Auth;

/// <summary>A one-time games-service code and its lifetime in seconds.</summary>
public sealed record GamesCodeResponse(string Code, long ExpiresIn)
{
    /// <inheritdoc />
    public override string ToString() => "GamesCodeResponse";
}
