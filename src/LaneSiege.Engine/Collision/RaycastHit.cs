/*
 * Carries a ray hit out of Physics.Raycast; after a miss it stays default, so Object and Transform
 * throw.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Collision;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;
}
