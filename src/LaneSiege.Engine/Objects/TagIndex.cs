namespace LaneSiege.Engine.Objects;

/// <summary>Objects of the running scenes by tag, kept up to date on create, retag and destroy.</summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    /// <summary>The first active object with that tag, in creation order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every active object with that tag.</summary>
    public int FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        foreach (var o in list)
            if (o.ActiveInHierarchy) results.Add(o);
        return results.Count;
    }

    /// <summary>Every active object with that tag, in creation order, read in place: a scan copies nothing, so a
    /// search run twice a second by each of many objects allocates nothing. Do not create, destroy or retag
    /// objects of that tag while going through it.</summary>
    public ActiveObjects ActiveWithTag(string tag) => new(_byTag.GetValueOrDefault(tag));

    /// <summary>Number of objects (active or not) with that tag.</summary>
    public int Count(string tag) => _byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    internal void Add(SceneObject obj)
    {
        if (!_byTag.TryGetValue(obj.Tag, out var list)) _byTag[obj.Tag] = list = [];
        list.Add(obj);
    }

    internal void Remove(SceneObject obj, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.RemoveReference(obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (oldTag != SceneObject.Untagged) Remove(obj, oldTag);
        if (newTag != SceneObject.Untagged) Add(obj);
    }

    /// <summary>The active objects of one tag, for <c>foreach</c> without allocation.</summary>
    public readonly struct ActiveObjects(List<SceneObject>? list)
    {
        public Enumerator GetEnumerator() => new(list);

        public struct Enumerator(List<SceneObject>? list)
        {
            private int _next;
            private SceneObject? _current;

            public readonly SceneObject Current => _current!;

            public bool MoveNext()
            {
                if (list is null) return false;
                while (_next < list.Count)
                {
                    var o = list[_next++];
                    if (!o.ActiveInHierarchy) continue;
                    _current = o;
                    return true;
                }
                return false;
            }
        }
    }
}
