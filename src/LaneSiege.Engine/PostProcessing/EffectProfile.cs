/*
 * Keeps effect settings in the order they were added and finds them by scanning the list,
 * comparing runtime types.
 */
namespace LaneSiege.Engine.PostProcessing;

/// <summary>A set of effect settings, at most one per type, that a volume applies.</summary>
public sealed class EffectProfile
{
    private readonly List<PostEffect> _settings = [];

    public IReadOnlyList<PostEffect> Settings => _settings;

    /// <summary>Adds settings of type T with every parameter overridden.</summary>
    public T Add<T>() where T : PostEffect, new()
    {
        var s = new T();
        s.SetAllOverrides(true);
        return Add(s);
    }

    /// <summary>
    /// Leaves each parameter's override state as the caller set it, unlike the parameterless
    /// overload.
    /// </summary>
    public T Add<T>(T settings) where T : PostEffect
    {
        // The runtime type decides, not T, so a duplicate passed through a base-typed variable is
        // still refused.
        if (_settings.Any(s => s.GetType() == settings.GetType()))
            throw new InvalidOperationException($"The profile already has {settings.GetType().Name}.");
        _settings.Add(settings);
        return settings;
    }

    public bool Has<T>() where T : PostEffect => _settings.Any(s => s is T);

    public bool TryGet<T>(out T settings) where T : PostEffect
    {
        // The null-forgiving mark only quiets the compiler: settings is null whenever this returns
        // false.
        settings = (T)_settings.FirstOrDefault(s => s.GetType() == typeof(T))!;
        return settings is not null;
    }

    public PostEffect? Get(Type type) => _settings.FirstOrDefault(s => s.GetType() == type);

    public void Remove<T>() where T : PostEffect => _settings.RemoveAll(s => s.GetType() == typeof(T));
}
