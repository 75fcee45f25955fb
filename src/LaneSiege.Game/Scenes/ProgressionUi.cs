using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Engine.Web;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Scenes;

/// <summary>The progression's widgets that other parts of the menu place or open.</summary>
public sealed class ProgressionUi
{
    public required Widget ChestInfoPanel { get; init; }
    public required Button UnlockB { get; init; }
    public required Widget AdPanel { get; init; }
    public required Widget LoseMsgPanel { get; init; }
    public required Widget AdScreen { get; init; }
}
