namespace LaneSiege.Engine.Collision;

/// <summary>The entries of the physics grid's buckets, in chunks of one shared store. A bucket is a chain of chunks
/// of which all but the last are full, so the chunks in use never outnumber the non-empty buckets plus an eighth of
/// the entries: the store is sized from how many entries the colliders can file (<see cref="Reserve"/>, as they
/// are added) and colliders moving from cell to cell never make it grow. Entries keep the order of a list with
/// swap-removal.</summary>
internal sealed class GridBuckets
{
    public const int ChunkSize = 8;

    private struct Head
    {
        public int First;
        public int Last;
        public int Count;
    }

    private readonly Head[] _heads;
    private GridEntry[] _entries = [];
    // Per chunk: the next and previous chunk of its bucket, or of the free list.
    private int[] _next = [];
    private int[] _previous = [];
    private int _free = -1;
    private int _chunks;

    public GridBuckets(int bucketCount)
    {
        _heads = new Head[bucketCount];
    }

    public int Count(int bucket) => _heads[bucket].Count;

    /// <summary>Makes room for <paramref name="entries"/> entries however they spread over the buckets.</summary>
    public void Reserve(int entries)
    {
        var needed = Math.Min(_heads.Length, entries) + ((entries + ChunkSize - 1) / ChunkSize);
        if (needed > _chunks) Grow(needed + (needed / 4));
    }

    /// <summary>The last entry of a bucket that has any.</summary>
    public ref GridEntry Last(int bucket)
    {
        ref var head = ref _heads[bucket];
        return ref _entries[(head.Last * ChunkSize) + ((head.Count - 1) % ChunkSize)];
    }

    public void Append(int bucket, in GridEntry entry)
    {
        ref var head = ref _heads[bucket];
        if (head.Count % ChunkSize == 0)
        {
            // A collider that outgrew what was reserved for it.
            if (_free < 0) Grow(Math.Max(16, _chunks + (_chunks / 4)));
            var chunk = _free;
            _free = _next[chunk];
            _previous[chunk] = head.Count == 0 ? -1 : head.Last;
            if (head.Count == 0) head.First = chunk;
            else _next[head.Last] = chunk;
            head.Last = chunk;
        }
        _entries[(head.Last * ChunkSize) + (head.Count % ChunkSize)] = entry;
        head.Count++;
    }

    /// <summary>Overwrites the collider's entry in a bucket, if it has one there.</summary>
    public void Rewrite(int bucket, Collider collider, in GridEntry entry)
    {
        var index = IndexOf(bucket, collider);
        if (index >= 0) _entries[index] = entry;
    }

    /// <summary>Removes the collider's entry from a bucket: the bucket's last entry takes its place.</summary>
    public void Remove(int bucket, Collider collider)
    {
        var index = IndexOf(bucket, collider);
        if (index < 0) return;
        ref var head = ref _heads[bucket];
        ref var last = ref Last(bucket);
        _entries[index] = last;
        last = default;
        if (--head.Count % ChunkSize != 0) return;
        // The last chunk emptied: back to the free list.
        var chunk = head.Last;
        head.Last = _previous[chunk];
        _next[chunk] = _free;
        _free = chunk;
    }

    /// <summary>A bucket's entries in order, a chunk at a time.</summary>
    public Chunks Of(int bucket)
    {
        ref var head = ref _heads[bucket];
        return new Chunks(this, head.First, head.Count);
    }

    private int IndexOf(int bucket, Collider collider)
    {
        ref var head = ref _heads[bucket];
        var chunk = head.First;
        for (var left = head.Count; left > 0; left -= ChunkSize)
        {
            var items = new ReadOnlySpan<GridEntry>(_entries, chunk * ChunkSize, Math.Min(left, ChunkSize));
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i].Collider == collider) return (chunk * ChunkSize) + i;
            }
            if (left > ChunkSize) chunk = _next[chunk];
        }
        return -1;
    }

    private void Grow(int chunks)
    {
        Array.Resize(ref _entries, chunks * ChunkSize);
        Array.Resize(ref _next, chunks);
        Array.Resize(ref _previous, chunks);
        for (var i = chunks - 1; i >= _chunks; i--)
        {
            _next[i] = _free;
            _free = i;
        }
        _chunks = chunks;
    }

    /// <summary>Walks a bucket's chain of chunks.</summary>
    public ref struct Chunks(GridBuckets store, int first, int count)
    {
        private int _chunk = first;
        private int _left = count;
        private Span<GridEntry> _current;

        public readonly Chunks GetEnumerator() => this;

        public readonly Span<GridEntry> Current => _current;

        public bool MoveNext()
        {
            if (_left <= 0) return false;
            var n = Math.Min(_left, ChunkSize);
            _current = new Span<GridEntry>(store._entries, _chunk * ChunkSize, n);
            _left -= n;
            if (_left > 0) _chunk = store._next[_chunk];
            return true;
        }
    }
}
