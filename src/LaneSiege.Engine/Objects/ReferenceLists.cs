namespace LaneSiege.Engine.Objects;

/// <summary>Removal from the host's long registries (roots, colliders, emitters, tags) by reference, from the end:
/// what is destroyed is mostly what was created lately, and no element's Equals is called.</summary>
internal static class ReferenceLists
{
    /// <summary>Removes the last occurrence of <paramref name="item"/>; false when absent. The lists hold each item once.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
