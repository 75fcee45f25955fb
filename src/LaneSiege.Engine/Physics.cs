/*
 * Finds colliders near a point or trigger by filing each one under every XZ grid cell its bounds
 * cover, so height never narrows the search. Movement only queues a collider through MarkDirty;
 * Sync later recomputes its bounds and re-files it, and overlap queries, raycasts and trigger
 * checks call it before testing shapes. RunFrame ticks animators and emitters, then compares this
 * frame's trigger contacts with the last frame's to report new ones. The visit stamp and scratch
 * lists are shared by these methods, so calls must not run in parallel.
 */
using System.Numerics;

namespace LaneSiege.Engine;

/// <summary>Collider queries of one host over a uniform grid on the ground plane (XZ), and the trigger checks
/// of each frame. Moved colliders are re-filed lazily, before the next query.</summary>
public sealed class Physics
{
    private readonly GameHost _host;
    private readonly float _cellSize;
    private readonly float _invCell;
    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly Stack<List<Collider>> _cellPool = new();
    private readonly List<Collider> _all = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _dirty = [];
    /// <summary>
    /// Pair keys of the current and the previous frame. CheckTriggers swaps the two sets; a key in
    /// the first but not the second is an entry.
    /// </summary>
    private HashSet<long> _contacts = [];
    private HashSet<long> _previousContacts = [];
    private readonly List<(Collider A, Collider B)> _entries = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<Behaviour> _behaviourScratch = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<Animator> _animators = [];
    private int _nextId = 1;
    /// <summary>
    /// Number of the latest grid walk. A collider whose Stamp equals it was already visited, so one
    /// that spans several cells is tested once.
    /// </summary>
    private int _stamp;
    private int _emitterSeed;

    internal Physics(GameHost host, float cellSize)
    {
        _host = host;
        _cellSize = cellSize > 0 ? cellSize : 8f;
        _invCell = 1f / _cellSize;
    }

    /// <summary>Registered colliders (active or not).</summary>
    public int ColliderCount => _all.Count;

    /// <summary>Appends (after clearing) every active collider that overlaps the sphere; returns the count. No allocation.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1)
    {
        results.Clear();
        Sync();
        var stamp = ++_stamp;
        CellRange(center - new Vector3(radius), center + new Vector3(radius), out var x0, out var z0, out var x1, out var z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var cell)) continue;
                // The span skips the list's own modification checks, so nothing in this loop may
                // add to or remove from the cell.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell);
                for (var i = 0; i < span.Length; i++)
                {
                    var c = span[i];
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    // Layer n is bit n: a mask of 8 admits only layer 3, and the default -1 has
                    // every bit set.
                    if ((layerMask & (1 << c.Layer)) == 0 || !c.IsActive) continue;
                    if (c.OverlapsSphere(center, radius)) results.Add(c);
                }
            }
        }
        return results.Count;
    }

    /// <summary>The nearest active collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        Sync();
        hit = default;
        // The scan covers all registered colliders, not the grid. The limit shrinks with each hit,
        // so farther ones are rejected; at equal distance the later registered collider wins.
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
        // Ids rise and are not handed out again after a removal, so a new collider cannot match an
        // old pair key in the contact sets.
        c.Id = _nextId++;
        _all.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        c.UpdateWorld();
        Insert(c);
    }

    internal void Remove(Collider c)
    {
        if (c.InGrid) RemoveFromCells(c);
        _all.Remove(c);
        _triggers.Remove(c);
        // The collider may still sit in the dirty list; clearing the flag makes Sync skip it
        // instead of filing it again.
        c.Queued = false;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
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
        foreach (var c in _dirty)
        {
            if (!c.Queued) continue;
            c.Queued = false;
            c.UpdateWorld();
            CellRange(c.AabbMin, c.AabbMax, out var x0, out var z0, out var x1, out var z1);
            // A move within the same cells needs only the new bounds. With 8-unit cells, bounds
            // going from 1..3 to 4..6 stay in cell 0.
            if (c.InGrid && x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ) continue;
            // Must come before Insert, which overwrites the stored cell range that the removal
            // walks.
            if (c.InGrid) RemoveFromCells(c);
            Insert(c);
        }
        _dirty.Clear();
    }

    internal int NextEmitterSeed() => ++_emitterSeed;

    internal void AddEmitter(ParticleEmitter e) => _emitters.Add(e);

    internal void RemoveEmitter(ParticleEmitter e) => _emitters.Remove(e);

    internal void AddAnimator(Animator a) => _animators.Add(a);

    internal void RemoveAnimator(Animator a) => _animators.Remove(a);

    /// <summary>Frame step after late update: animators, particles (with their trigger contacts), then trigger entries.</summary>
    internal void RunFrame()
    {
        var dt = _host.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
        for (var i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt, _host);
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.TakeTriggerContact() && !e.IsDestroyed) Notify(e.Object, null);
        }
        CheckTriggers();
    }

    private void CheckTriggers()
    {
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        // After the swap this is the set from two frames back, emptied for reuse. This happens
        // even without triggers, so old contacts lapse.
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
                    if (other.Object == trigger.Object) continue;
                    if (!ShapeOverlap.Test(trigger, other)) continue;
                    var key = PairKey(trigger, other);
                    // Two overlapping triggers find each other in turn; their shared key lets only
                    // the first sighting through.
                    if (!_contacts.Add(key)) continue;
                    if (!_previousContacts.Contains(key))
                        _entries.Add(trigger.Id < other.Id ? (trigger, other) : (other, trigger));
                }
            }
        }
        // Callbacks wait until the scan is over, since they may add, move or destroy colliders.
        // Destruction is checked again before the second call because the first may have removed
        // either side.
        foreach (var (a, b) in _entries)
        {
            if (!a.IsDestroyed && !b.IsDestroyed) Notify(a.Object, b);
            if (!a.IsDestroyed && !b.IsDestroyed) Notify(b.Object, a);
        }
    }

    private void Notify(SceneObject target, Collider? other)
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
        // Stamping the collider itself first keeps it out of its own results.
        c.Stamp = stamp;
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var cell)) continue;
                foreach (var o in cell)
                {
                    if (o.Stamp == stamp) continue;
                    o.Stamp = stamp;
                    if (o.IsActive) results.Add(o);
                }
            }
        }
    }

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: ids 3 and 7 give (3
    /// &lt;&lt; 32) | 7 both ways.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// The uint cast stops a negative z from sign-extending into the half that holds x: (1, -1)
    /// gives 0x1FFFFFFFF.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        // Floor rather than a plain cast, which would round -0.4 to 0 and merge cells -1 and 0.
        // With size 8, bounds -3..9 give cells -1..1.
        x0 = (int)MathF.Floor(min.X * _invCell);
        z0 = (int)MathF.Floor(min.Z * _invCell);
        x1 = (int)MathF.Floor(max.X * _invCell);
        z1 = (int)MathF.Floor(max.Z * _invCell);
        // A huge or broken collider must not flood the grid; clamp its footprint.
        const int limit = 256;
        if (x1 - x0 > limit) x1 = x0 + limit;
        if (z1 - z0 > limit) z1 = z0 + limit;
    }

    private void Insert(Collider c)
    {
        // The range is stored on the collider because RemoveFromCells and Candidates walk exactly
        // these cells; it must stay unchanged while the collider is filed.
        CellRange(c.AabbMin, c.AabbMax, out c.CellMinX, out c.CellMinZ, out c.CellMaxX, out c.CellMaxZ);
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                    _cells[key] = cell = _cellPool.Count > 0 ? _cellPool.Pop() : [];
                cell.Add(c);
            }
        }
        c.InGrid = true;
    }

    private void RemoveFromCells(Collider c)
    {
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell)) continue;
                var i = cell.IndexOf(c);
                if (i < 0) continue;
                // Overwriting with the last entry avoids shifting the rest, so order within a cell
                // is not kept.
                cell[i] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
                if (cell.Count == 0)
                {
                    _cells.Remove(key);
                    _cellPool.Push(cell);
                }
            }
        }
        c.InGrid = false;
    }
}
