using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Tests;

/// <summary>Walks along +X by more than a grid cell each frame and looks around itself with a list it rents for the query, as a projectile in flight does.</summary>
internal sealed class Marcher : Behaviour
{
    public int Seen { get; private set; }

    protected override void Update()
    {
        Transform.Position += new Vector3(9f, 0f, 0f);
        var near = Host.Physics.RentResults();
        Seen += Host.Physics.OverlapSphere(Transform.Position, 1f, near);
        Host.Physics.ReturnResults(near);
    }
}
