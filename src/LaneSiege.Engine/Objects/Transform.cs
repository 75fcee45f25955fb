using System.Numerics;
using System.Runtime.Intrinsics;
using LaneSiege.Engine.Maths;

namespace LaneSiege.Engine.Objects;

/// <summary>Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, with ordered
/// children. Y is up, forward is +Z, right is +X. World values are cached and recomputed when a parent moves.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty;

    internal Transform(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    // A value set again as it was (a bar turned to an unmoved camera every frame) marks nothing: the cached world
    // values would come out the same to the bit.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Normalized(value);
            if (SameBits(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => QuaternionMath.ToEuler(Rotation);
        set => Rotation = QuaternionMath.Euler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionMath.ToEuler(LocalRotation);
        set => LocalRotation = QuaternionMath.Euler(value);
    }

    /// <summary>Product of the scales down from the root (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);

    /// <summary>Maps local points to world points (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a local direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets both with one change of the transform (the colliders and children are told once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var local = Parent is null ? position : Parent.InverseTransformPoint(position);
        var q = Normalized(Parent is null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);
        if (SameBits(local, _localPosition) && SameBits(q, _localRotation)) return;
        _localPosition = local;
        _localRotation = q;
        MarkDirty();
    }

    /// <summary>Turns the forward axis towards a world point, keeping world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, VectorMath.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionMath.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * QuaternionMath.Euler(eulerDegrees);

    /// <summary>Finds a direct child by object name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Object.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this transform under a new parent (null makes it a root of its scene).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Object.BeforeReparent();
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        Object.AfterReparent();
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    internal void DetachForDestroy() => Parent = null;

    /// <summary>Unit length; a zero quaternion (the struct's default) counts as no rotation.</summary>
    private static Quaternion Normalized(Quaternion q) =>
        q.LengthSquared() < 1e-12f || float.IsNaN(q.LengthSquared()) ? Quaternion.Identity : Quaternion.Normalize(q);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        Vector128.AsInt32(a.AsVector128()) == Vector128.AsInt32(b.AsVector128());

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.AsInt32(a.AsVector128()) == Vector128.AsInt32(b.AsVector128());

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A transform that is dirty already has a dirty subtree whose colliders wait to be re-filed: each was told when
    // its transform became dirty, and re-filing one refreshes its transform. So only a clean transform has news.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
        Object.NotifyTransformChanged();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale × rotation × translation composed in place: the same values as the two matrix products, a third of the work.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
