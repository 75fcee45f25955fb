using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>A component that applies an <see cref="EffectProfile"/>: everywhere when global, otherwise inside the
/// colliders of its object, fading over <see cref="BlendDistance"/> outside them.</summary>
public sealed class EffectVolume : Component
{
    public EffectProfile Profile { get; set; } = new();

    public bool IsGlobal { get; set; } = true;

    /// <summary>0..1 strength of the whole volume.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Volumes with higher priority blend later (win).</summary>
    public float Priority { get; set; }

    /// <summary>Distance outside a local volume over which its weight fades to 0.</summary>
    public float BlendDistance { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The weight this volume has at a point (the camera position).</summary>
    public float WeightAt(Vector3 point)
    {
        if (!Enabled || IsDestroyed || !Object.ActiveInHierarchy) return 0f;
        var w = Math.Clamp(Weight, 0f, 1f);
        if (IsGlobal) return w;
        var best = float.PositiveInfinity;
        foreach (var c in Object.Components)
        {
            if (c is not Collider col || !col.IsActive) continue;
            col.Host.Physics.Sync();
            best = MathF.Min(best, Vector3.Distance(col.ClosestPoint(point), point));
        }
        if (float.IsPositiveInfinity(best)) return 0f;
        if (best <= 0f) return w;
        return BlendDistance > 0f && best < BlendDistance ? w * (1f - best / BlendDistance) : 0f;
    }

    internal override void OnRegister(GameHost host) => PostStack.VolumesOf(host).Add(this);

    internal override void OnUnregister(GameHost host) => PostStack.VolumesOf(host).Remove(this);
}
