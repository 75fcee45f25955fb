using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Tests;

/// <summary>Gives its object's particle cloud a target list lent by the physics for the object's life, as a slowing
/// projectile does.</summary>
internal sealed class TargetLender : Behaviour
{
    protected override void Start() => Object.GetComponent<ParticleEmitter>()!.TriggerTargets = Host.Physics.LendResults();
}
