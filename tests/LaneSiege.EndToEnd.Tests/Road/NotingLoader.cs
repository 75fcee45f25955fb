using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Social;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>A scene loader that notes each load it is asked for with the side and key at that moment; its load never ends.</summary>
public sealed class NotingLoader : Behaviour, IMatchSceneLoader
{
    public List<(string Scene, bool IsAttack, bool SStart)> Loads { get; } = [];

    public Canvas? LoadingCanvas => null;

    public void loadLvl() => Note("pvp");

    public void loadLvlCoop() => Note("coop");

    public void InitTutorial() => Note("tutorial");

    private void Note(string scene) => Loads.Add((scene, CrossString.IsAttack, Host.Prefs.HasKey("SStart")));
}
