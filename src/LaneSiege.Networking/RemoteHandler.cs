using System.Collections.Concurrent;
using System.Reflection;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>
/// A behaviour type's handler of one remote call: a <see cref="RemoteCallAttribute"/> method that takes
/// the call's record. Handlers are found once per type and keyed by the record's wire name.
/// </summary>
internal abstract class RemoteHandler
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RemoteHandler>> Cache = new();

    /// <summary>The wire name of the call handled.</summary>
    public abstract string Name { get; }

    /// <summary>Whether the call is applied only when the room's master client sent it.</summary>
    public abstract bool FromMasterOnly { get; }

    /// <summary>Build the record from a peer's values once and run every target's handler with it.</summary>
    public abstract void Dispatch(ReadOnlySpan<RemoteTarget> targets, object?[] args);

    /// <summary>The handler of that wire name declared on the type or its bases, or null.</summary>
    public static RemoteHandler? Find(Type behaviourType, string name) =>
        Cache.GetOrAdd(behaviourType, Scan).GetValueOrDefault(name);

    /// <summary>Every handler declared on the type or its bases, by wire name; throws for a misdeclared one.</summary>
    public static Dictionary<string, RemoteHandler> All(Type behaviourType) => Cache.GetOrAdd(behaviourType, Scan);

    /// <summary>As <see cref="All"/>, but null for a type with a misdeclared handler.</summary>
    public static Dictionary<string, RemoteHandler>? TryAll(Type behaviourType)
    {
        try
        {
            return All(behaviourType);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static Dictionary<string, RemoteHandler> Scan(Type type)
    {
        var found = new Dictionary<string, RemoteHandler>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var here = new HashSet<string>(StringComparer.Ordinal);
            foreach (var method in t.GetMethods(flags))
            {
                if (!Attribute.IsDefined(method, typeof(RemoteCallAttribute), inherit: true))
                    continue;
                var handler = Bind(type, method);
                if (!here.Add(handler.Name))
                    throw new InvalidOperationException($"{t.Name} handles \"{handler.Name}\" twice.");

                // The most derived declaration wins; overrides inherit the attribute.
                found.TryAdd(handler.Name, handler);
            }
        }

        return found;
    }

    private static RemoteHandler Bind(Type type, MethodInfo method)
    {
        var parameters = method.GetParameters();
        var call = parameters.Length == 1 ? parameters[0].ParameterType : null;
        if (call is null || method.ReturnType != typeof(void) || !IsRemoteCall(call) || !typeof(Behaviour).IsAssignableFrom(method.DeclaringType))
            throw new InvalidOperationException(
                $"{type.Name}.{method.Name}: a remote-call handler is a void behaviour method taking one IRemoteCall record.");
        var bound = typeof(BoundCallHandler<,>).MakeGenericType(method.DeclaringType!, call);
        return (RemoteHandler)Activator.CreateInstance(bound, method)!;
    }

    private static bool IsRemoteCall(Type type) =>
        type.IsValueType && Array.Exists(type.GetInterfaces(),
            i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IRemoteCall<>) && i.GetGenericArguments()[0] == type);
}
