

namespace LaneSiege.Game.Content;

/// <summary>Which projectile behaviour a template carries.</summary>
public enum ProjectileKind
{
    /// <summary>A tower projectile (<c>Bullet</c>).</summary>
    Tower,

    /// <summary>A healer's healing projectile (<c>FriendlyBullet</c>).</summary>
    Heal,

    /// <summary>A shooter's wall projectile (<c>EnemyBullet</c>).</summary>
    Wall,
}
