namespace LaneSiege.Engine.Timing;

/// <summary>A function of time given by keys (time, value), interpolated smoothly between keys and held flat
/// outside them. Used for fades and other scene-set timings.</summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = [];

    public Curve() { }

    public Curve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    /// <summary>0 → 1 over one second, easing in and out.</summary>
    public static Curve EaseInOut(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) => new((t0, v0), (t1, v1));

    /// <summary>Straight line between two keys.</summary>
    public static Curve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) => new((t0, v0), (t1, v1)) { Smooth = false };

    /// <summary>True eases between keys (smoothstep); false interpolates linearly.</summary>
    public bool Smooth { get; set; } = true;

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public void AddKey(float time, float value)
    {
        var i = _keys.FindIndex(k => k.Time > time);
        if (i < 0) _keys.Add((time, value));
        else _keys.Insert(i, (time, value));
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time > t1) continue;
            var (t0, v0) = _keys[i - 1];
            var u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            if (Smooth) u = u * u * (3f - 2f * u);
            return v0 + (v1 - v0) * u;
        }
        return _keys[^1].Value;
    }
}
