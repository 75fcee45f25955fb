using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Raylib.Demo;

/// <summary>Fires a particle burst now and every few seconds, and on demand.</summary>
public sealed class BurstTimer : Behaviour
{
    public ParticleEmitter? Emitter { get; set; }

    public int Count { get; set; } = 60;

    public float Interval { get; set; } = 2.5f;

    /// <summary>Emits one burst.</summary>
    public void Burst() => Emitter?.Emit(Count);

    protected override void Start() => InvokeRepeating(Burst, 0f, Interval);
}
