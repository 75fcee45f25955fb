using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>Settings of a tower template: its look and its <c>Turret</c> values.</summary>
public sealed class TowerTemplateInfo
{
    public string Name = "";

    public ShapeInfo Body = new();

    /// <summary>The head that turns toward the target.</summary>
    public ShapeInfo Head = new();

    /// <summary>Muzzles relative to the head: one, or two for two-sided towers.</summary>
    public Vector3[] Muzzles = [new(0f, 0f, 2f)];

    public int UnitIndex;
    public int EvoStage;
    public float rotationSpeed = 10f;
    public string bulletPref = "";
    public bool useLaser;
    public bool TwoSided;
    public bool GotShootAnimation = true;
    public float Delay = 1f;

    /// <summary>Colour of the muzzle flash (or the laser's charge-up).</summary>
    public Color4 FlashColor = Color4.FromBytes(0xff, 0xff, 0xaa);
}
