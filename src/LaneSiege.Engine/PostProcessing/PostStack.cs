using System.Numerics;
using System.Reflection;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>The post-processing stack of a camera. Each frame <see cref="Blend"/> mixes the volumes' profiles at the
/// camera's position into one settings object per effect type (defaults, then volumes by ascending priority, each
/// overridden parameter blended by the volume's weight); <see cref="Render"/> then runs the enabled renderers of
/// an injection point in a chain from the context's source to its destination.</summary>
public sealed class PostStack : Component
{
    private readonly Dictionary<Type, Entry> _entries = [];
    private readonly List<EffectVolume> _sorted = [];

    private sealed class Entry(PostEffect blended, EffectRendererBase renderer, InjectionPoint point)
    {
        public PostEffect Blended { get; } = blended;
        public PostEffect Defaults { get; } = blended.CreateDefault();
        public EffectRendererBase Renderer { get; } = renderer;
        public InjectionPoint Point { get; } = point;
        public bool Present { get; set; }
    }

    /// <summary>Registers an effect type that has no <see cref="PostEffectAttribute"/> (or overrides it).</summary>
    public void Register<TEffect, TRenderer>(InjectionPoint point)
        where TEffect : PostEffect, new()
        where TRenderer : EffectRenderer<TEffect>, new() =>
        _entries[typeof(TEffect)] = new Entry(new TEffect(), new TRenderer(), point);

    /// <summary>The blended settings of an effect type after the last <see cref="Blend"/>; null when no volume had it.</summary>
    public T? GetBlended<T>() where T : PostEffect =>
        _entries.TryGetValue(typeof(T), out var e) && e.Present ? (T)e.Blended : null;

    /// <summary>Blends every volume of the host at the camera's position (or at <paramref name="at"/>).</summary>
    public void Blend(Vector3? at = null)
    {
        var point = at ?? Transform.Position;
        foreach (var e in _entries.Values) e.Present = false;
        _sorted.Clear();
        _sorted.AddRange(VolumesOf(Host));
        _sorted.Sort((a, b) => a.Priority.CompareTo(b.Priority));
        foreach (var e in _entries.Values) Reset(e);
        foreach (var v in _sorted)
        {
            var w = v.WeightAt(point);
            if (w <= 0f) continue;
            foreach (var s in v.Profile.Settings)
            {
                if (!s.Active) continue;
                var e = EntryFor(s.GetType());
                if (e is null) continue;
                e.Present = true;
                var target = e.Blended.Parameters;
                var src = s.Parameters;
                for (var i = 0; i < src.Count; i++)
                    if (src[i].OverrideState) target[i].BlendTowards(src[i], w);
            }
        }
        foreach (var e in _entries.Values) e.Renderer.SetSettingsUntyped(e.Present ? e.Blended : null);
    }

    /// <summary>Renderers that would run at an injection point, in registration order.</summary>
    public IEnumerable<EffectRendererBase> ActiveRenderers(InjectionPoint point) =>
        _entries.Values.Where(e => e.Point == point && e.Present && e.Blended.IsEnabledAndSupported()).Select(e => e.Renderer);

    /// <summary>Union of the camera textures the active effects need.</summary>
    public CameraTextures RequiredCameraTextures()
    {
        var flags = CameraTextures.None;
        foreach (var e in _entries.Values)
            if (e.Present && e.Blended.IsEnabledAndSupported()) flags |= e.Renderer.GetCameraFlags();
        return flags;
    }

    /// <summary>Runs the active renderers of <paramref name="point"/>: the first reads the context's source, the last
    /// writes its destination, temporaries (ids 1, 2) in between. Returns how many ran.</summary>
    public int Render(InjectionPoint point, EffectRenderContext context)
    {
        var list = ActiveRenderers(point).ToList();
        if (list.Count == 0) return 0;
        var source = context.Source;
        var destination = context.Destination;
        for (var i = 0; i < list.Count; i++)
        {
            context.Source = i == 0 ? source : new RenderTarget(1 + (i - 1) % 2);
            context.Destination = i == list.Count - 1 ? destination : new RenderTarget(1 + i % 2);
            list[i].Render(context);
        }
        context.Source = source;
        context.Destination = destination;
        return list.Count;
    }

    internal static VolumeSet VolumesOf(GameHost host)
    {
        var list = HostLocal<VolumeSet>.Get(host);
        if (list is null)
        {
            list = [];
            HostLocal<VolumeSet>.Set(host, list);
        }
        return list;
    }

    private Entry? EntryFor(Type type)
    {
        if (_entries.TryGetValue(type, out var e)) return e;
        var attr = type.GetCustomAttribute<PostEffectAttribute>();
        if (attr is null) return null;
        var renderer = (EffectRendererBase)Activator.CreateInstance(attr.Renderer)!;
        var blended = (PostEffect)Activator.CreateInstance(type)!;
        _entries[type] = e = new Entry(blended, renderer, attr.InjectionPoint);
        return e;
    }

    private static void Reset(Entry e)
    {
        var defaults = e.Defaults.Parameters;
        var p = e.Blended.Parameters;
        for (var i = 0; i < p.Count; i++)
        {
            p[i].CopyFrom(defaults[i]);
            p[i].OverrideState = false;
        }
    }
}
