/*
 * Finds by reflection which of Update and LateUpdate a behaviour type overrides and caches the
 * answer by type, so that Lifecycle.RunStarts lists an instance only for those hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace LaneSiege.Engine.Objects;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class HookMaskCache
{
    // Immutable per type once computed; shared by every host.
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    public static HookMask Get(Type type) => Masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetBaseDefinition follows overrides back to the first declaration, so an override
        // inherited from an intermediate class counts, but a method that merely hides Update with
        // the new keyword does not.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
