using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>Advances the host's animators and particle emitters once a frame (after late update, before the
/// trigger checks) and raises particle-trigger contacts.</summary>
internal sealed class VisualModels(GameHost host)
{
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<Animator> _animators = [];
    private readonly List<ParticleEmitter> _touched = [];
    private int _emitterSeed;

    /// <summary>A distinct seed per emitter, so particle layouts repeat run after run.</summary>
    public int NextEmitterSeed() => ++_emitterSeed;

    // Particle buffers of destroyed emitters, by length: projectiles with trails come and go all match long,
    // and reusing their buffers keeps the growth of each new trail from allocating.
    private readonly Dictionary<int, Stack<Particle[]>> _particlePool = [];
    private const int PooledPerLength = 512;

    public Particle[] RentParticles(int length)
    {
        if (_particlePool.TryGetValue(length, out var stack) && stack.TryPop(out var buffer)) return buffer;
        return new Particle[length];
    }

    public void ReturnParticles(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!_particlePool.TryGetValue(buffer.Length, out var stack)) _particlePool[buffer.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < PooledPerLength) stack.Push(buffer);
    }

    private TargetBounds[] _targetBounds = [];

    /// <summary>Scratch for one emitter's trigger targets, shared by all (emitters simulate one at a time); cleared
    /// by the emitter after use.</summary>
    public TargetBounds[] TargetBounds(int count)
    {
        if (_targetBounds.Length < count) _targetBounds = new TargetBounds[Math.Max(count, _targetBounds.Length * 2)];
        return _targetBounds;
    }

    public void Add(ParticleEmitter e) => _emitters.Add(e);

    public void Remove(ParticleEmitter e) => _emitters.RemoveReference(e);

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.RemoveReference(a);

    public void RunFrame()
    {
        var dt = host.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
        // Emitters whose particles entered a trigger target, in emitter order: few have any, and the contacts then
        // go out without a second pass over them all.
        _touched.Clear();
        for (var i = 0; i < _emitters.Count; i++)
        {
            if (_emitters[i].Simulate(dt)) _touched.Add(_emitters[i]);
        }
        foreach (var e in _touched)
        {
            if (e.TakeTriggerContact() && !e.IsDestroyed) host.Physics.Notify(e.Object, null);
        }
        _touched.Clear();
    }
}
