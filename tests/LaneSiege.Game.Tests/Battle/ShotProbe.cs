using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Game.Tests.Battle;

/// <summary>Logs the time and place a projectile appears.</summary>
internal sealed class ShotProbe : Behaviour
{
    public List<(double, Vector3)> Log = [];

    protected override void Awake() { }

    protected override void Start() => Log.Add((Time.GameTime, Transform.Position));
}
