namespace LaneSiege.Engine;

/// <summary>Advances the host's animators and particle emitters once a frame (after late update, before the
/// trigger checks) and raises particle-trigger contacts.</summary>
internal sealed class VisualModels(GameHost host)
{
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<Animator> _animators = [];
    private int _emitterSeed;

    /// <summary>A distinct seed per emitter, so particle layouts repeat run after run.</summary>
    public int NextEmitterSeed() => ++_emitterSeed;

    public void Add(ParticleEmitter e) => _emitters.Add(e);

    public void Remove(ParticleEmitter e) => _emitters.Remove(e);

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.Remove(a);

    public void RunFrame()
    {
        var dt = host.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
        for (var i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt, host);
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.TakeTriggerContact() && !e.IsDestroyed) host.Physics.Notify(e.Object, null);
        }
    }
}
