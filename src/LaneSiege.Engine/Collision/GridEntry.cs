using System.Runtime.Intrinsics;

namespace LaneSiege.Engine.Collision;

/// <summary>A collider as filed in one bucket of the physics grid: its shape, cells and flags inline. A sphere is the
/// point Lo = Hi with its radius; an unrotated box is the span Lo..Hi with radius 0; other shapes keep their bounds
/// there and are tested exactly on the collider.</summary>
internal struct GridEntry
{
    // Kept small so a query touches as few cache lines as possible.
    // As 4-lane vectors with a zero last lane, so the query's clamp and dot run on them as they are.
    public Vector128<float> Lo;
    public Vector128<float> Hi;
    public float Radius;
    public short CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    // The layer's bit, 0 while the collider is inactive: one test covers both.
    public int LayerBit;
    public byte Kind;
    public Collider Collider;
}
