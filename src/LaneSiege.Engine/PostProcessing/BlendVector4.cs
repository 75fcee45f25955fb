/*
 * Supplies the component-wise mix that BlendTowards in the base class requests, with a weight
 * already clamped to 0..1.
 */
using System.Numerics;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>A 4-vector setting that blends linearly.</summary>
public sealed class BlendVector4(Vector4 value = default, bool overrideState = false) : EffectParameter<Vector4>(value, overrideState)
{
    public override Vector4 Interpolate(Vector4 from, Vector4 to, float t) => Vector4.Lerp(from, to, t);
}
