namespace LaneSiege.Engine.PostProcessing;

/// <summary>An integer setting that blends linearly, rounded to the nearest integer.</summary>
public sealed class BlendInt(int value = 0, bool overrideState = false) : EffectParameter<int>(value, overrideState)
{
    public override int Interpolate(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
}
