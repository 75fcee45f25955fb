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
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>One attacker unit card.</summary>
public sealed class ATKSlot : UnitSlot
{
    public ATKunitStats ATKunit = new();

    public override UnitStats Unit => ATKunit;
}
