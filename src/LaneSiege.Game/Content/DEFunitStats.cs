namespace LaneSiege.Game.Content;

/// <summary>
/// A defender (tower) unit type. Stats: 0 price in money, 1 range, 2 damage per projectile,
/// 3 seconds between shots, 4 slow duration (slowing projectiles) or splash damage (splash projectiles).
/// </summary>
public sealed class DEFunitStats : UnitStats
{
}
