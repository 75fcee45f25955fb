/*
 * Hands its defender stats to shared card code through the Unit override.
 */
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Progression;

/// <summary>One defender unit card.</summary>
public sealed class DEFSlot : UnitSlot
{
    public DEFunitStats DEFunit = new();

    public override UnitStats Unit => DEFunit;
}
