using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>The lane-end burst: its emission cone closes by 15 degrees every tenth of a second from 75.</summary>
public sealed class EnemyPassFX : Behaviour
{
    public ParticleEmitter? EP;
    public float ShapeRadius = 75f;
    public float TimeVar;

    protected override void Start() => EP ??= Object.GetComponent<ParticleEmitter>();

    protected override void Update()
    {
        TimeVar += Time.DeltaTime;
        if (TimeVar > 0.1f)
        {
            TimeVar = 0f;
            ShapeRadius -= 15f;
        }
        if (EP is not null)
            EP.ConeAngle = ShapeRadius;
    }
}
