using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Collision;

/// <summary>A volume for queries and trigger checks. A trigger reports entry of other colliders but stops nothing
/// (the engine has no rigid-body simulation: objects move by their behaviours).</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private GameHost? _host;

    internal int Id;
    internal bool Queued;
    internal bool InGrid;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal int Stamp;
    // The most grid entries it can file, counted as it was added.
    internal int CellBound;
    internal Vector3 AabbMin, AabbMax;

    /// <summary>Triggers report entries through <see cref="Behaviour.OnTriggerEnter"/>.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _host?.Physics.TriggerFlagChanged(this);
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _host?.Physics.MarkDirty(this);
        }
    }

    /// <summary>Layer for query masks; the object's layer unless set.</summary>
    public int Layer
    {
        get => _layer ?? (IsDestroyed ? 0 : Object.Layer);
        set
        {
            _layer = value;
            _host?.Physics.MarkDirty(this);
        }
    }

    private int? _layer;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActive => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>World-space bounding box.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            _host?.Physics.Sync();
            if (_host is null) UpdateWorld();
            return (AabbMin, AabbMax);
        }
    }

    /// <summary>Recomputes the world shape and <see cref="AabbMin"/>/<see cref="AabbMax"/> from the transform.</summary>
    internal abstract void UpdateWorld();

    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    internal abstract bool IntersectRay(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>The point of the volume nearest to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal override void OnRegister(GameHost host)
    {
        _host = host;
        host.Physics.Add(this);
    }

    internal override void OnUnregister(GameHost host)
    {
        host.Physics.Remove(this);
        _host = null;
    }

    internal override void OnTransformChanged() => _host?.Physics.MarkDirty(this);

    /// <summary>Activation or layer of the object changed: the grid keeps both, so re-file.</summary>
    internal void FlagsChanged() => _host?.Physics.MarkDirty(this);

    /// <summary>Shape settings changed.</summary>
    protected void ShapeChanged() => _host?.Physics.MarkDirty(this);
}
