using LaneSiege.Engine;

namespace LaneSiege.Game.Battle;

/// <summary>The PvP match manager: only what the battle reads of it so far (the match lifecycle fills in the rest).</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance
    {
        get => HostLocal<GameManager>.Value;
        set => HostLocal<GameManager>.Value = value;
    }

    /// <summary>The match clock in seconds.</summary>
    public int SecI = 201;

    /// <summary>The match is over on this peer.</summary>
    public bool GameIsOverBool;

    /// <summary>Asks for the end of the match (the defender's lives ran out).</summary>
    public void LocalGameOver() => GameIsOverBool = true;
}
