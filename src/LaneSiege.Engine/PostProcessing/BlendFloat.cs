namespace LaneSiege.Engine.PostProcessing;

/// <summary>A float setting that blends linearly.</summary>
public sealed class BlendFloat(float value = 0f, bool overrideState = false) : EffectParameter<float>(value, overrideState)
{
    public override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
