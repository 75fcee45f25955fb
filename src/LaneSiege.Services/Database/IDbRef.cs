namespace LaneSiege.Services.Database;

/// <summary>A location in the tree: read it, write raw JSON or values, update named children, remove it, push below it.</summary>
public interface IDbRef : IDbQuery
{
    /// <summary>Path from the root, "/" between segments; empty for the root.</summary>
    string Path { get; }

    /// <summary>The last segment, null for the root.</summary>
    string? Key { get; }

    /// <summary>The child at the relative <paramref name="path"/>.</summary>
    IDbRef Child(string path);

    /// <summary>Replaces the value with the raw JSON text <paramref name="json"/>.</summary>
    Task SetJsonAsync(string json);

    /// <summary>Replaces the value (null, string, bool, number, dictionary with string keys, list, JSON element or node).</summary>
    Task SetAsync(object? value);

    /// <summary>Sets each named child (a relative path) to its value, all or nothing.</summary>
    Task UpdateAsync(IReadOnlyDictionary<string, object?> children);

    /// <summary>Removes the value and everything below it.</summary>
    Task RemoveAsync();

    /// <summary>Stores <paramref name="value"/> under a new generated key that sorts by creation time; gives the new child.</summary>
    Task<IDbRef> PushAsync(object? value);

    /// <summary>As <see cref="PushAsync"/>, with raw JSON.</summary>
    Task<IDbRef> PushJsonAsync(string json);
}
