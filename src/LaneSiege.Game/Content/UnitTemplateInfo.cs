using System.Numerics;

namespace LaneSiege.Game.Content;

/// <summary>Settings of an attacker unit template: its look and its <c>EnemyWay</c> (and heal attachment) values.</summary>
public sealed class UnitTemplateInfo
{
    /// <summary>The template's name: the resource name of networked creation. Taken from the block key.</summary>
    public string Name = "";

    public ShapeInfo Body = new();

    /// <summary>Optional second part (a crest, a shield) that tells stages apart.</summary>
    public ShapeInfo? Crest;

    /// <summary>Height of the health bar above the unit's origin.</summary>
    public float BarHeight = 5f;

    /// <summary>Muzzle offset from the unit's origin.</summary>
    public Vector3 Muzzle = new(0f, 2f, 1.5f);

    public int UnitIndex;
    public int EvoStage;
    public int EndDamage = 1;
    public int MoneyDrop = 100;
    public int AttackType;
    public string AttackBullet = "";
    public float fireRate = 1f;
    public float ATKDelay;
    public float WalkDelay;
    public int DissolveObjectCount = 1;

    /// <summary>Present on healer units: the heal attachment's settings.</summary>
    public HealInfo? Heal;
}
