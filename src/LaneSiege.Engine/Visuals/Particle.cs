using System.Numerics;

namespace LaneSiege.Engine.Visuals;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color4 Color;
    public float Size;
    public float StartLifetime;
    public float RemainingLifetime;
    internal bool InTrigger;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0 ? 1f : 1f - RemainingLifetime / StartLifetime;
}
