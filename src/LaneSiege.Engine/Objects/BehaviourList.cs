namespace LaneSiege.Engine.Objects;

/// <summary>Dense array of behaviours for one hook, in registration order. Removal leaves a hole that is
/// compacted at the end of the frame, so iteration during the frame never shifts.</summary>
internal sealed class BehaviourList(bool late)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public int Count { get; private set; }

    public Behaviour?[] Items => _items;

    public void Add(Behaviour b)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(b, Count);
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = late ? b.LateUpdateSlot : b.UpdateSlot;
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(b, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            SetSlot(b, w);
            _items[w++] = b;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    private void SetSlot(Behaviour b, int slot)
    {
        if (late) b.LateUpdateSlot = slot;
        else b.UpdateSlot = slot;
    }
}
