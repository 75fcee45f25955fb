using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Social;

namespace LaneSiege.Game.Tests.Social;

/// <summary>A scene loader that only notes which match it was asked to load (and when); the load never ends.</summary>
internal sealed class RecordingLoader : Behaviour, IMatchSceneLoader
{
    public List<(string Scene, double At, bool SStart)> Loads { get; } = [];

    public Canvas? LoadingCanvas { get; set; }

    public void loadLvl() => Note("pvp");

    public void loadLvlCoop() => Note("coop");

    public void InitTutorial() => Note("tutorial");

    private void Note(string scene) => Loads.Add((scene, Host.Time.TimeSinceStart, Host.Prefs.HasKey("SStart")));
}
