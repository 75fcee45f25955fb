using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>Settings of an effect template: a particle burst, optionally with a shape, a floating label or the lane-end cone.</summary>
public sealed class EffectTemplateInfo
{
    public string Name = "";

    /// <summary>Particles emitted at once when the effect is created.</summary>
    public int Burst = 20;

    /// <summary>Particles per second while it lives (0 for a single burst).</summary>
    public float RateOverTime;

    public float ConeAngle = 45f;
    public float StartSpeed = 6f;
    public float StartLifetime = 0.8f;
    public float StartSize = 0.5f;
    public Color4 StartColor = Color4.White;
    public int MaxParticles = 64;

    /// <summary>Optional solid part (a marker, a guard shield, a ring).</summary>
    public ShapeInfo? Body;

    /// <summary>Floating label (money label): a world-space text child; the creator sets its content.</summary>
    public bool Label;

    /// <summary>Carries the lane-end cone behaviour (<c>EnemyPassFX</c>).</summary>
    public bool PassCone;

    /// <summary>Lane hint: its animator bool "IsTop" picks the long lane's colour.</summary>
    public bool LaneHint;

    public Color4 AltColor = Color4.White;

    /// <summary>World size of a label's canvas unit (bigger reads from afar).</summary>
    public float LabelScale = 0.03f;

    /// <summary>Clip played when the effect appears; empty for none.</summary>
    public string Sound = "";

    /// <summary>Level of that clip, times the settings' volume.</summary>
    public float SoundMix = 1f;
}
