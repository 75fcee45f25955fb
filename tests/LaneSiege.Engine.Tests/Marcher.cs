using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Tests;

/// <summary>Walks along +X by more than a grid cell each frame and looks around itself, as a projectile in flight does.</summary>
internal sealed class Marcher : Behaviour
{
    private readonly List<Collider> _near = [];

    public int Seen { get; private set; }

    protected override void Update()
    {
        Transform.Position += new Vector3(9f, 0f, 0f);
        Seen += Host.Physics.OverlapSphere(Transform.Position, 1f, _near);
    }
}
