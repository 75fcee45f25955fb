using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace LaneSiege.Networking;

/// <summary>
/// One <see cref="RemoteCallAttribute"/> method of a behaviour type. Lookups are cached per type, so a
/// call costs a dictionary hit and the invoke itself; arguments are converted only when a peer sent a
/// numeric type other than the parameter's.
/// </summary>
internal sealed class RemoteMethod
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RemoteMethod>> Cache = new();

    private readonly MethodInfo _method;
    private readonly Type[] _parameters;

    private RemoteMethod(MethodInfo method)
    {
        _method = method;
        _parameters = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
    }

    public string Name => _method.Name;

    /// <summary>The remote method of that name declared on the type or its bases, or null.</summary>
    public static RemoteMethod? Find(Type type, string name) =>
        Cache.GetOrAdd(type, Scan).GetValueOrDefault(name);

    /// <summary>Run the method; false when the arguments do not fit its parameters.</summary>
    public bool TryInvoke(object target, object?[] args)
    {
        if (args.Length != _parameters.Length)
            return false;
        var fitted = args;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var type = _parameters[i];
            if (arg is null ? !type.IsValueType : type.IsInstanceOfType(arg))
                continue;
            if (arg is null || !TryConvert(arg, type, out var converted))
                return false;
            if (ReferenceEquals(fitted, args))
                fitted = (object?[])args.Clone();
            fitted[i] = converted;
        }

        _method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null,
            fitted.Length == 0 ? null : fitted, culture: null);
        return true;
    }

    private static Dictionary<string, RemoteMethod> Scan(Type type)
    {
        var found = new Dictionary<string, RemoteMethod>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in t.GetMethods(flags))
            {
                // The most derived declaration of a name wins; overrides inherit the attribute.
                if (Attribute.IsDefined(method, typeof(RemoteCallAttribute), inherit: true) && !found.ContainsKey(method.Name))
                    found[method.Name] = new RemoteMethod(method);
            }
        }

        return found;
    }

    private static bool TryConvert(object arg, Type type, out object? converted)
    {
        converted = null;
        if (arg is Array || type.IsArray || arg is string || type == typeof(string)
            || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(bool) || arg is bool)
            return false;
        if (arg is not IConvertible || !type.IsPrimitive)
            return false;
        try
        {
            converted = Convert.ChangeType(arg, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
