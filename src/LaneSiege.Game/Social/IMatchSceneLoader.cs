using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Social;

/// <summary>
/// What matchmaking needs of the menu's scene loader: the three match loads and the loading canvas that
/// also covers the menu while the room service is disconnected.
/// </summary>
public interface IMatchSceneLoader
{
    /// <summary>The loading canvas, or null when the scene has none.</summary>
    Canvas? LoadingCanvas { get; }

    /// <summary>Loads the PvP match.</summary>
    void loadLvl();

    /// <summary>Loads the coop match.</summary>
    void loadLvlCoop();

    /// <summary>Loads the tutorial match.</summary>
    void InitTutorial();
}
