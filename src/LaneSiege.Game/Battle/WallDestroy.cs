using LaneSiege.Engine;

namespace LaneSiege.Game.Battle;

/// <summary>The lane wall's health: only what the battle calls so far (the match lifecycle fills in the rest).</summary>
public sealed class WallDestroy : Behaviour
{
    public float StartHealth = 100f;
    public float health = 100f;
    public bool IsDead;

    protected override void Start() => health = StartHealth;

    /// <summary>Each peer's wall projectiles damage that peer's own wall; at 0 the wall object is removed.</summary>
    public void WallDamage(float amount)
    {
        if (IsDead)
            return;
        health -= amount;
        if (health <= 0f)
        {
            IsDead = true;
            Destroy(Object);
        }
    }
}
