namespace LaneSiege.Game.Content;

/// <summary>
/// An attacker unit type. Stats: 0 price in crystals, 1 health, 2 walking speed, 3 damage of one wall
/// shot, 4 wall attack range, 5 heal per healing projectile (healers only).
/// </summary>
public sealed class ATKunitStats : UnitStats
{
}
