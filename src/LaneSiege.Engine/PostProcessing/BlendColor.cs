using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>A colour setting that blends channel by channel.</summary>
public sealed class BlendColor(Color4 value, bool overrideState = false) : EffectParameter<Color4>(value, overrideState)
{
    public BlendColor() : this(Color4.White) { }

    public override Color4 Interpolate(Color4 from, Color4 to, float t) => Color4.Lerp(from, to, t);
}
