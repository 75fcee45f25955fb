using System.Collections.Concurrent;
using System.Reflection;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>Settings of one post effect. Every public field of an <see cref="EffectParameter"/> type is a blendable
/// parameter (in declaration order). Derive, add parameters with defaults, and mark the type with
/// <see cref="PostEffectAttribute"/> to give it a renderer and an injection point.</summary>
public abstract class PostEffect
{
    // Per-type field lists; immutable once computed.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    private EffectParameter[]? _parameters;

    /// <summary>Whether the effect runs; blended like any other parameter.</summary>
    public SwitchBool enabled = new(true, true);

    /// <summary>False to keep the settings in a profile without them taking part.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The parameters in declaration order (including <see cref="enabled"/>).</summary>
    public IReadOnlyList<EffectParameter> Parameters => _parameters ??= Collect();

    /// <summary>Whether the renderer should run for a given camera. Default: when enabled.</summary>
    public virtual bool IsEnabledAndSupported() => enabled.Value;

    /// <summary>Sets every parameter's override state.</summary>
    public void SetAllOverrides(bool state)
    {
        foreach (var p in Parameters) p.OverrideState = state;
    }

    /// <summary>A fresh instance with this type's defaults.</summary>
    internal PostEffect CreateDefault() => (PostEffect)Activator.CreateInstance(GetType())!;

    private EffectParameter[] Collect()
    {
        var fields = Fields.GetOrAdd(GetType(), t =>
        {
            // Base-class fields first, then each derived class in turn, each in declaration order.
            var chain = new List<Type>();
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
            return chain
                .SelectMany(c => c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(EffectParameter).IsAssignableFrom(f.FieldType))
                    .OrderBy(f => f.MetadataToken))
                .ToArray();
        });
        return fields.Select(f => (EffectParameter)(f.GetValue(this) ?? throw new InvalidOperationException($"{GetType().Name}.{f.Name} is null."))).ToArray();
    }
}
