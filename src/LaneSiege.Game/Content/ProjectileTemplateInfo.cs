using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>Settings of a projectile template: its look, its trigger volume and its projectile behaviour's values.</summary>
public sealed class ProjectileTemplateInfo
{
    public string Name = "";

    public ProjectileKind Kind;

    public ShapeInfo Body = new();

    /// <summary>Radius of the trigger volume that reports contacts with units.</summary>
    public float TriggerRadius = 0.8f;

    /// <summary>Seconds the object stays after its behaviour ended (piercing projectiles); 0 keeps it until destroyed.</summary>
    public float Linger = 1f;

    public int UnitIndex;
    public int EvoStage;

    /// <summary>World units per second (tower projectiles 70, healing 30, wall shots 70 by default).</summary>
    public float speed = 70f;

    public float aoeRadius;
    public bool Pierce;
    public bool AOE;
    public bool IsSlowing;
    public float SlowDecrease;

    /// <summary>Slowing projectiles: colour of the frost particles that report contacts.</summary>
    public Color4 ParticleColor = Color4.FromBytes(0xa0, 0xe0, 0xff);
}
