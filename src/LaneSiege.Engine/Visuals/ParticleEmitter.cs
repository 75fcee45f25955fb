using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>A particle system: particles leave the object inside a cone around its forward (+Z) axis and live for
/// <see cref="StartLifetime"/> seconds. Particles that enter a collider of <see cref="TriggerTargets"/> raise
/// <see cref="Behaviour.OnParticleTrigger"/> on the emitter's object (at most once a frame). Simulated after late update.</summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _time;
    private bool _contact;
    private SeededRandom _random = new(1);
    private GameHost? _host;
    private int _nextBurst;

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Half-angle of the emission cone in degrees (0 shoots straight ahead).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc the particles start on.</summary>
    public float ConeRadius { get; set; }

    public float StartSpeed { get; set; } = 5f;

    public float StartLifetime { get; set; } = 2f;

    public float StartSize { get; set; } = 0.2f;

    public Color4 StartColor { get; set; } = Color4.White;

    /// <summary>Colour at the end of life; particles fade from <see cref="StartColor"/> to it.</summary>
    public Color4? EndColor { get; set; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>World-space particles stay where they were born when the emitter moves.</summary>
    public bool WorldSpace
    {
        get => SimulationSpace == ParticleSpace.World;
        set => SimulationSpace = value ? ParticleSpace.World : ParticleSpace.Local;
    }

    /// <summary>The simulation space; <see cref="ParticleSpace.Custom"/> simulates like local space, relative to <see cref="CustomSpace"/> when set.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public Transform? CustomSpace { get; set; }

    public bool Loop { get; set; } = true;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    // Made on first use: most emitters (projectile trails) have neither, and a frame's step then reads no list.
    private List<(float Time, int Count)>? _bursts;
    private List<Collider>? _triggerTargets;

    /// <summary>(time in the cycle, count) bursts.</summary>
    public List<(float Time, int Count)> Bursts => _bursts ??= [];

    /// <summary>Colliders whose volumes report particle contacts. An emitter that comes and goes all match long
    /// can be lent a grown list (<see cref="Collision.Physics.LendResults"/>) instead of growing its own.</summary>
    public List<Collider> TriggerTargets
    {
        get => _triggerTargets ??= [];
        set => _triggerTargets = value;
    }

    /// <summary>Material the particles are drawn with.</summary>
    public Material Material { get; set; } = new();

    public int ParticleCount => _count;

    /// <summary>Live particles, for the renderer (read only, first <see cref="ParticleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        if (!IsPlaying)
        {
            _time = 0;
            _nextBurst = 0;
        }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once (also while stopped).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < MaxParticles; i++) Spawn();
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the first particles (e.g. after changing them from <see cref="GetParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        count = Math.Min(count, MaxParticles);
        EnsureCapacity(count);
        Array.Copy(buffer, _particles, count);
        _count = count;
    }

    internal override void OnRegister(GameHost host)
    {
        _host = host;
        _random = new SeededRandom(unchecked(host.Options.Seed * 31 + host.Visuals.NextEmitterSeed()));
        host.Visuals.Add(this);
        // The buffer comes with the emitter, as part of making it, and already holds what its settings let it
        // reach: growing it in a later frame would take a buffer of the next length that the pool may not have.
        if (MaxParticles > 0) EnsureCapacity(ExpectedPeak(host.Options.MaximumDeltaTime));
        if (PlayOnAwake) Play();
    }

    internal override void OnUnregister(GameHost host)
    {
        host.Visuals.Remove(this);
        host.Visuals.ReturnParticles(_particles);
        _particles = [];
        _count = 0;
        _host = null;
    }

    internal bool TakeTriggerContact()
    {
        var c = _contact;
        _contact = false;
        return c;
    }

    /// <summary>One frame of the emitter; true when a particle entered a trigger target.</summary>
    internal bool Simulate(float dt)
    {
        if (IsDestroyed || !Object.ActiveInHierarchy) return _contact;
        if (IsPlaying)
        {
            _time += dt;
            if (_bursts is { } bursts)
            {
                for (; _nextBurst < bursts.Count && bursts[_nextBurst].Time <= _time; _nextBurst++)
                    Emit(bursts[_nextBurst].Count);
            }
            _emitDebt += RateOverTime * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time -= Duration;
                    _nextBurst = 0;
                }
                else IsPlaying = false;
            }
        }
        var fall = new Vector3(0, -Gravity * dt, 0);
        // Read once: thousands of trails step every frame.
        var endColor = EndColor;
        var startColor = StartColor;
        var particles = new Span<Particle>(_particles, 0, _count);
        var w = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            if (endColor is { } end) p.Color = Color4.Lerp(startColor, end, p.Age01);
            if (w != i) particles[w] = p;
            w++;
        }
        _count = w;
        if (_triggerTargets is { Count: > 0 }) CheckTargets(_triggerTargets);
        return _contact;
    }

    private void CheckTargets(List<Collider> targets)
    {
        var host = _host;
        if (host is null) return;
        host.Physics.Sync();
        var toWorld = WorldSpace ? Matrix4x4.Identity : (CustomSpace ?? Transform).LocalToWorld;
        // The live targets' bounds, read once for all particles: a particle clear of a target's bounds cannot touch
        // it, so most pairs end there and only the near ones take the exact test of the shape.
        var near = host.Visuals.TargetBounds(targets.Count);
        var n = 0;
        foreach (var t in targets)
        {
            if (t.IsDestroyed || !t.IsActive) continue;
            near[n++] = new TargetBounds(t);
        }
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var pos = WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            var radius = p.Size * 0.5f;
            var inside = false;
            for (var k = 0; k < n; k++)
            {
                ref readonly var b = ref near[k];
                if (!b.MayTouch(pos, radius)) continue;
                if (b.Collider.OverlapsSphere(pos, radius)) { inside = true; break; }
            }
            if (inside && !p.InTrigger) _contact = true;
            p.InTrigger = inside;
        }
        Array.Clear(near, 0, n);
    }

    /// <summary>The most particles the settings keep alive at once, as the length a buffer growing by doubling
    /// would reach for them: a frame's emission on top of a lifetime's, and every burst of the cycles a particle
    /// outlives. Particles emitted from outside (<see cref="Emit"/>) may still grow it.</summary>
    private int ExpectedPeak(float longestFrame)
    {
        var bursts = 0;
        if (_bursts is { } list)
            foreach (var (_, count) in list) bursts += count;
        var cycles = Loop && Duration > 0f ? (int)MathF.Ceiling(StartLifetime / Duration) + 1 : 1;
        var peak = (RateOverTime * (StartLifetime + longestFrame)) + 1f + ((float)bursts * cycles);
        var wanted = (int)Math.Min(MaxParticles, MathF.Ceiling(peak));
        var length = Math.Min(MaxParticles, 16);
        while (length < wanted) length = Math.Min(MaxParticles, length * 2);
        return length;
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        var length = Math.Max(n, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        if (_host is null)
        {
            Array.Resize(ref _particles, length);
            return;
        }
        var grown = _host.Visuals.RentParticles(length);
        Array.Copy(_particles, grown, _count);
        _host.Visuals.ReturnParticles(_particles);
        _particles = grown;
    }

    private void Spawn()
    {
        EnsureCapacity(_count + 1);
        // Direction inside the cone around local +Z, uniform over the cap.
        var half = Math.Clamp(ConeAngle, 0f, 90f) * QuaternionMath.Deg2Rad;
        var cosMax = MathF.Cos(half);
        var cos = 1f - _random.Value * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = _random.Value * MathF.Tau;
        var (sinPhi, cosPhi) = (MathF.Sin(phi), MathF.Cos(phi));
        var dirLocal = new Vector3(sin * cosPhi, sin * sinPhi, cos);
        var r = ConeRadius * MathF.Sqrt(_random.Value);
        var start = new Vector3(r * cosPhi, r * sinPhi, 0);
        Vector3 pos, vel;
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(start);
            vel = Transform.TransformDirection(dirLocal) * StartSpeed;
        }
        else
        {
            pos = start;
            vel = dirLocal * StartSpeed;
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Color = StartColor,
            Size = StartSize,
            StartLifetime = StartLifetime,
            RemainingLifetime = StartLifetime,
        };
    }
}
