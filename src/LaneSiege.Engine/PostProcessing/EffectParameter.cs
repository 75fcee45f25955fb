namespace LaneSiege.Engine.PostProcessing;

/// <summary>A setting of a <see cref="PostEffect"/> that volumes may override. Overridden values of several volumes
/// are blended by weight (see <see cref="EffectParameter{T}.Interpolate"/>); parameters that cannot blend switch once the weight is above 0.</summary>
public abstract class EffectParameter
{
    /// <summary>True when this volume's value takes part in the blend.</summary>
    public bool OverrideState { get; set; }

    internal abstract void CopyFrom(EffectParameter other);

    internal abstract void BlendTowards(EffectParameter target, float weight);

    internal abstract EffectParameter CloneParameter();
}

/// <summary>A typed effect setting.</summary>
public abstract class EffectParameter<T> : EffectParameter
{
    protected EffectParameter(T value, bool overrideState)
    {
        Value = value;
        OverrideState = overrideState;
    }

    public T Value { get; set; }

    /// <summary>The value a blend gives between <paramref name="from"/> and <paramref name="to"/> at weight <paramref name="t"/> (0..1).</summary>
    public virtual T Interpolate(T from, T to, float t) => t > 0f ? to : from;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T value)
    {
        Value = value;
        OverrideState = true;
    }

    public static implicit operator T(EffectParameter<T> p) => p.Value;

    internal override void CopyFrom(EffectParameter other)
    {
        var o = (EffectParameter<T>)other;
        Value = o.Value;
        OverrideState = o.OverrideState;
    }

    internal override void BlendTowards(EffectParameter target, float weight)
    {
        var o = (EffectParameter<T>)target;
        Value = Interpolate(Value, o.Value, Math.Clamp(weight, 0f, 1f));
        OverrideState = true;
    }

    internal override EffectParameter CloneParameter()
    {
        var c = (EffectParameter<T>)MemberwiseClone();
        return c;
    }

    public override string ToString() => $"{Value}{(OverrideState ? " (override)" : "")}";
}
