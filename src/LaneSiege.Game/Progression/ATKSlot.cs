/*
 * Gives the shared card code its attacker stats through the Unit override.
 */
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Progression;

/// <summary>One attacker unit card.</summary>
public sealed class ATKSlot : UnitSlot
{
    public ATKunitStats ATKunit = new();

    public override UnitStats Unit => ATKunit;
}
