using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Collision;

/// <summary>Collider queries of one host over a uniform grid on the ground plane (XZ), and the trigger checks
/// of each frame. Moved colliders are re-filed lazily, before the next query.</summary>
public sealed class Physics
{
    private readonly GameHost _host;
    private readonly float _cellSize;
    private readonly float _invCell;
    // Spatial hash: cell (x, z) goes to bucket Hash(x, z). Buckets keep each entry's bounds inline so most
    // candidates are rejected without touching the collider object.
    private const int BucketCount = 4096;
    private const int BucketMask = BucketCount - 1;
    private readonly GridBuckets _buckets = new(BucketCount);
    // The most entries the registered colliders can file at once: what the buckets reserve room for.
    private int _entryBound;
    private readonly List<Collider> _all = [];
    private readonly List<Collider> _oversized = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _dirty = [];
    private HashSet<long> _contacts = [];
    private HashSet<long> _previousContacts = [];
    private readonly List<(Collider A, Collider B)> _entries = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<Behaviour> _behaviourScratch = [];
    private readonly Stack<List<Collider>> _resultLists = new();
    // Enough for the lists lent to every projectile cloud alive at once.
    private const int PooledResultLists = 256;
    // The most colliders one query has found: the room a spare result list is made with.
    private int _largestResult;
    private int _nextId = 1;
    private int _stamp;

    internal Physics(GameHost host, float cellSize)
    {
        _host = host;
        _cellSize = cellSize > 0 ? cellSize : 8f;
        _invCell = 1f / _cellSize;
    }

    private const byte ShapeKindSphere = 0;
    private const byte ShapeKindBox = 1;
    private const byte ShapeKindOther = 2;
    private const byte ShapeKindAlignedBox = 3;

    /// <summary>An empty list for query results, to give back with <see cref="ReturnResults"/> once read: objects that
    /// come and go (projectiles) then share a few grown lists instead of growing one each.</summary>
    public List<Collider> RentResults() => _resultLists.Count > 0 ? _resultLists.Pop() : [];

    /// <summary>A list for an object's query results for as long as it lives (given back with
    /// <see cref="ReturnResults"/> as it goes), lent while the object is made. A spare with room for the largest result
    /// so far stays behind: when the lent lists reach a new peak, the queries of later frames still find one.</summary>
    public List<Collider> LendResults()
    {
        var results = RentResults();
        if (_resultLists.Count == 0) _resultLists.Push(new List<Collider>(_largestResult));
        return results;
    }

    public void ReturnResults(List<Collider> results)
    {
        results.Clear();
        if (_resultLists.Count < PooledResultLists) _resultLists.Push(results);
    }

    /// <summary>Registered colliders (active or not).</summary>
    public int ColliderCount => _all.Count;

    /// <summary>Appends (after clearing) every active collider that overlaps the sphere; returns the count. No allocation.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1)
    {
        results.Clear();
        // Nothing overlaps a NaN sphere (the native clamp below would not say so by itself).
        if (float.IsNaN(center.X + center.Y + center.Z + radius)) return 0;
        Sync();
        var qmin = center - new Vector3(radius);
        var qmax = center + new Vector3(radius);
        CellRange(qmin, qmax, out var x0, out var z0, out var x1, out var z1);
        var r2 = radius * radius;
        var c4 = center.AsVector128();
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4L * _all.Count + 64)
        {
            // A query wider than the grid is worth: test every collider once.
            foreach (var c in _all)
                if (c.IsActive && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsSphere(center, radius)) results.Add(c);
            return Found(results);
        }
        // Hits go straight into the list's storage: a span store skips the covariance check of List.Add.
        var found = 0;
        CollectionsMarshal.SetCount(results, results.Capacity);
        var hits = CollectionsMarshal.AsSpan(results);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                foreach (var items in _buckets.Of(Hash(x, z)))
                {
                    for (var i = 0; i < items.Length; i++)
                    {
                        ref readonly var e = ref items[i];
                        // Distance to the entry's span, compared with both radii: exact for spheres and unrotated boxes,
                        // the bounds test for the rest. It reads the entry only, so a miss never touches the collider.
                        var rr = e.Radius + radius;
                        // Native min and max: no collider has NaN bounds, and they cost a fraction of the IEEE-exact clamp.
                        var gap = Vector128.ClampNative(c4, e.Lo, e.Hi) - c4;
                        if (!(Vector128.Dot(gap, gap) <= rr * rr) || (layerMask & e.LayerBit) == 0) continue; // NaN bounds never hit
                        // An entry in several cells (or in a bucket shared by other cells) counts only in the first
                        // cell of the query range that it really occupies.
                        if (x != Math.Max(e.CellMinX, x0) || z != Math.Max(e.CellMinZ, z0) || x > e.CellMaxX || z > e.CellMaxZ) continue;
                        if (e.Kind == ShapeKindBox)
                        {
                            var box = (BoxCollider)e.Collider;
                            var p = Vector3.Transform(center - box.WorldCenter, box.InverseRotation);
                            var q = Vector3.Clamp(p, -box.HalfExtents, box.HalfExtents);
                            if (Vector3.DistanceSquared(p, q) > r2) continue;
                        }
                        else if (e.Kind == ShapeKindOther && !e.Collider.OverlapsSphere(center, radius)) continue;
                        if (found == hits.Length)
                        {
                            CollectionsMarshal.SetCount(results, Math.Max(16, found * 2));
                            hits = CollectionsMarshal.AsSpan(results);
                        }
                        hits[found++] = e.Collider;
                    }
                }
            }
        }
        CollectionsMarshal.SetCount(results, found);
        foreach (var c in _oversized)
            if (c.IsActive && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsSphere(center, radius)) results.Add(c);
        return Found(results);
    }

    private int Found(List<Collider> results)
    {
        _largestResult = Math.Max(_largestResult, results.Count);
        return results.Count;
    }

    /// <summary>The nearest active collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        Sync();
        hit = default;
        var best = maxDistance;
        var found = false;
        foreach (var c in _all)
        {
            if ((layerMask & (1 << c.Layer)) == 0 || !c.IsActive) continue;
            if (!c.IntersectRay(ray, out var d, out var n) || d > best) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    internal void Add(Collider c)
    {
        c.Id = _nextId++;
        _all.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        c.UpdateWorld();
        Reserve(c);
        Insert(c);
    }

    internal void Remove(Collider c)
    {
        _entryBound -= c.CellBound;
        c.CellBound = 0;
        if (c.InGrid) RemoveFromCells(c);
        _all.RemoveReference(c);
        _triggers.RemoveReference(c);
        c.Queued = false;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.RemoveReference(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _dirty.Add(c);
    }

    /// <summary>Re-files every collider that moved since the last query.</summary>
    internal void Sync()
    {
        if (_dirty.Count == 0) return;
        var times = _host.StageTimes;
        var start = times is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var c in _dirty)
        {
            if (!c.Queued) continue;
            c.Queued = false;
            if (c.InGrid) Refile(c);
            else
            {
                c.UpdateWorld();
                Insert(c);
            }
        }
        _dirty.Clear();
        times?.AddRefiling(System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Frame step after late update and the visual models: trigger entries.</summary>
    internal void RunFrame() => CheckTriggers();

    private void CheckTriggers()
    {
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        _contacts.Clear();
        _entries.Clear();
        if (_triggers.Count > 0)
        {
            Sync();
            for (var t = 0; t < _triggers.Count; t++)
            {
                var trigger = _triggers[t];
                if (!trigger.IsActive) continue;
                Candidates(trigger, _scratch);
                foreach (var other in _scratch)
                {
                    // Parts of one object (its own colliders, or a parent's and a child's) never trigger each other.
                    if (other.Object == trigger.Object || other.Transform.IsChildOf(trigger.Transform) || trigger.Transform.IsChildOf(other.Transform)) continue;
                    if (!ShapeOverlap.Test(trigger, other)) continue;
                    var key = PairKey(trigger, other);
                    if (!_contacts.Add(key)) continue;
                    if (!_previousContacts.Contains(key))
                        _entries.Add(trigger.Id < other.Id ? (trigger, other) : (other, trigger));
                }
            }
        }
        foreach (var (a, b) in _entries)
        {
            if (!a.IsDestroyed && !b.IsDestroyed) Notify(a.Object, b);
            if (!a.IsDestroyed && !b.IsDestroyed) Notify(b.Object, a);
        }
    }

    internal void Notify(SceneObject target, Collider? other)
    {
        target.GetComponents(_behaviourScratch);
        foreach (var b in _behaviourScratch)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (other is null) b.CallOnParticleTrigger();
                else b.CallOnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _host.ReportError(e);
            }
        }
        _behaviourScratch.Clear();
    }

    /// <summary>Active colliders whose grid cells meet the collider's bounds (the collider itself excluded).</summary>
    private void Candidates(Collider c, List<Collider> results)
    {
        results.Clear();
        var stamp = ++_stamp;
        c.Stamp = stamp;
        if (IsOversized(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ))
        {
            foreach (var o in _all)
                if (o != c && o.IsActive) results.Add(o);
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                foreach (var items in _buckets.Of(Hash(x, z)))
                {
                    for (var i = 0; i < items.Length; i++)
                    {
                        ref readonly var e = ref items[i];
                        if (e.Lo.GetElement(0) - e.Radius > c.AabbMax.X || e.Hi.GetElement(0) + e.Radius < c.AabbMin.X ||
                            e.Lo.GetElement(2) - e.Radius > c.AabbMax.Z || e.Hi.GetElement(2) + e.Radius < c.AabbMin.Z) continue;
                        var o = e.Collider;
                        if (o.Stamp == stamp) continue;
                        o.Stamp = stamp;
                        if (o.IsActive) results.Add(o);
                    }
                }
            }
        }
        foreach (var o in _oversized)
        {
            if (o.Stamp == stamp) continue;
            o.Stamp = stamp;
            if (o.IsActive) results.Add(o);
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static int Hash(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & BucketMask);

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(min.X * _invCell);
        z0 = (int)MathF.Floor(min.Z * _invCell);
        x1 = (int)MathF.Floor(max.X * _invCell);
        z1 = (int)MathF.Floor(max.Z * _invCell);
        // Cells fit a short in the bucket entries; far-away colliders share the edge cells.
        const int edge = 30000;
        x0 = Math.Clamp(x0, -edge, edge);
        z0 = Math.Clamp(z0, -edge, edge);
        x1 = Math.Clamp(x1, -edge, edge);
        z1 = Math.Clamp(z1, -edge, edge);
    }

    /// <summary>Colliders wider than this many cells (a whole-map floor) are not filed in the grid: every query
    /// tests them directly, so they cannot flood the buckets.</summary>
    private const int OversizedCells = 64;

    private static bool IsOversized(int x0, int z0, int x1, int z1) => x1 - x0 > OversizedCells || z1 - z0 > OversizedCells;

    /// <summary>Counts the most entries a new collider can file and has the buckets make room for them now, as part of
    /// making it: then no frame in which colliders move needs a larger store.</summary>
    private void Reserve(Collider c)
    {
        // However the collider turns, its bounds span no more cells along an axis than their diagonal covers plus
        // one, and it files at most one entry per bucket.
        var cells = MathF.Floor(Vector3.Distance(c.AabbMin, c.AabbMax) * _invCell) + 2f;
        c.CellBound = float.IsFinite(cells) ? (int)MathF.Min(cells * cells, BucketCount) : BucketCount;
        _entryBound += c.CellBound;
        _buckets.Reserve(_entryBound);
    }

    private void Insert(Collider c)
    {
        CellRange(c.AabbMin, c.AabbMax, out c.CellMinX, out c.CellMinZ, out c.CellMaxX, out c.CellMaxZ);
        c.InGrid = true;
        if (IsOversized(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ))
        {
            _oversized.Add(c);
            return;
        }
        var entry = EntryOf(c);
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var bucket = Hash(x, z);
                // One entry per bucket, even when cells share it. The collider is filed nowhere before this call and
                // appends only here, so an entry of its own in this bucket can only be the last one.
                if (_buckets.Count(bucket) > 0 && _buckets.Last(bucket).Collider == c) continue;
                _buckets.Append(bucket, entry);
            }
        }
        c.InGrid = true;
    }

    /// <summary>The bucket entry of a collider whose world shape and cells are up to date.</summary>
    private static GridEntry EntryOf(Collider c)
    {
        var entry = new GridEntry
        {
            Lo = c.AabbMin.AsVector128(),
            Hi = c.AabbMax.AsVector128(),
            CellMinX = (short)c.CellMinX,
            CellMinZ = (short)c.CellMinZ,
            CellMaxX = (short)c.CellMaxX,
            CellMaxZ = (short)c.CellMaxZ,
            LayerBit = c.IsActive ? 1 << c.Layer : 0,
            Kind = ShapeKindOther,
            Collider = c,
        };
        if (c is SphereCollider sphere)
        {
            entry.Kind = ShapeKindSphere;
            entry.Lo = entry.Hi = sphere.WorldCenter.AsVector128();
            entry.Radius = sphere.WorldRadius;
        }
        else if (c is BoxCollider box)
        {
            entry.Kind = box.WorldRotation == Quaternion.Identity ? ShapeKindAlignedBox : ShapeKindBox;
        }
        return entry;
    }

    /// <summary>A filed collider moved or changed: within the same cells its entries are rewritten where they lie,
    /// otherwise it leaves its cells and is filed anew.</summary>
    private void Refile(Collider c)
    {
        var (x0, z0, x1, z1) = (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
        c.UpdateWorld();
        CellRange(c.AabbMin, c.AabbMax, out var nx0, out var nz0, out var nx1, out var nz1);
        if (nx0 != x0 || nz0 != z0 || nx1 != x1 || nz1 != z1 || IsOversized(x0, z0, x1, z1))
        {
            RemoveFromCells(c);
            Insert(c);
            return;
        }
        var entry = EntryOf(c);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++) _buckets.Rewrite(Hash(x, z), c, entry);
        }
    }

    private void RemoveFromCells(Collider c)
    {
        c.InGrid = false;
        if (IsOversized(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ))
        {
            _oversized.RemoveReference(c);
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++) _buckets.Remove(Hash(x, z), c);
        }
        c.InGrid = false;
    }
}
