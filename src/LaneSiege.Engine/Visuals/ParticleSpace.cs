namespace LaneSiege.Engine.Visuals;

/// <summary>Where a particle emitter simulates its particles.</summary>
public enum ParticleSpace
{
    /// <summary>Positions relative to the emitter; particles move with it.</summary>
    Local,

    /// <summary>World positions; particles stay where they were born.</summary>
    World,

    /// <summary>Relative to another transform (<see cref="ParticleEmitter.CustomSpace"/>).</summary>
    Custom,
}
