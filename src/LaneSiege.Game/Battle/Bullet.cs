using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A tower projectile, local to each peer: seeking (homes and hits), splash (also damages around the
/// hit), piercing (flies on past the target and damages what it passes) and slowing (slows the units
/// around it after its particles touch them). Only the master client's projectiles deal damage.
/// </summary>
public sealed class Bullet : Behaviour
{
    public int UnitIndex;
    public int EvoStage;
    public float speed = 70f;
    public float aoeRadius;
    public bool Pierce;
    public bool AOE;
    public bool IsSlowing;
    public float SlowDecrease;

    public float _damage = 10f;
    public float SlowDuration = 3f;
    public float AOEdmg;
    public Transform? target;
    public Vector3 BulletGo;

    /// <summary>Seconds after launch at which a piercing projectile stops.</summary>
    public const float PierceTime = 2f;

    /// <summary>Seconds a slowing field waits after a particle contact.</summary>
    public const float SlowWait = 1.5f;

    /// <summary>Slowing projectiles: the particles whose contacts with units raise the slowing field.</summary>
    public ParticleEmitter? Particles;

    // When each slowing field raised by a particle contact falls due, in contact order: one routine per
    // slowing projectile waits for them all, so a contact starts no routine of its own.
    private readonly Queue<double> _fields = new();
    private RoutineHandle? _fieldRoutine;
    private Action? _setPierce;
    private Action? _destroyProjectile;
    private List<Collider>? _lentTargets;
    private bool _ended;
    private float _targetsAge = float.PositiveInfinity;

    /// <summary>True once a piercing projectile has stopped: it no longer moves or hits.</summary>
    public bool HasEnded => _ended;

    /// <summary>Launches the projectile at a target with a damage; <paramref name="_IsMine"/> picks the level array.</summary>
    public void Seek(Transform? _target, float _dmg, bool _IsMine)
    {
        try
        {
            _damage = _dmg;
            var level = Turret.DefenderLevel(UnitIndex, _IsMine);
            if (IsSlowing && DefineUnitsStats.instance is { } c1)
                SlowDuration = c1.GetStatDEF(UnitIndex, EvoStage, 4, level);
            if (AOE && DefineUnitsStats.instance is { } c2)
                AOEdmg = c2.GetStatDEF(UnitIndex, EvoStage, 4, level);
            target = _target;
            if (Pierce && _target is not null)
            {
                var start = Transform.Position;
                var far = start + ((_target.Position - start) * 20f);
                BulletGo = new Vector3(far.X, start.Y, far.Z);
                var dir = BulletGo - start;
                if (dir.LengthSquared() > 1e-8f)
                    Transform.Rotation = Rotations.LookRotation(dir, VectorMath.Up);
                Invoke(_setPierce ??= SetPierce, PierceTime);
            }
        }
        catch (Exception)
        {
            // A launch that fails part-way leaves the projectile as far as it got.
        }
    }

    protected override void Update()
    {
        if (_ended)
            return;
        if (Particles is not null)
            RefreshParticleTargets();
        if (target is null || target.Object.IsDestroyed)
        {
            if (!IsSlowing)
                Destroy(Object);
            return;
        }
        var d = Pierce ? BulletGo - Transform.Position : target.Position - Transform.Position;
        var step = speed * Time.DeltaTime;
        if (d.Length() <= step)
        {
            if (!Pierce)
                HitTarget();
            return;
        }
        var moved = Transform.Position + (Vector3.Normalize(d) * step);
        if (Pierce)
            Transform.Position = moved;
        else
            Transform.SetPositionAndRotation(moved, Rotations.LookRotation(d, VectorMath.Up));
    }

    private void HitTarget()
    {
        if (EffectBlueprint.instance?.GetHitEffect() is { } hit)
            Destroy(Instantiate(hit, Transform.Position + new Vector3(0f, 2f, 3f), Transform.Rotation), 5f);
        if (target is not null)
            Damage(target.Object, _damage);
        if (aoeRadius > 0f)
            Explode();
        Destroy(Object);
    }

    private static void Damage(SceneObject unit, float amount)
    {
        if (unit.GetComponent<EnemyWay>() is { } enemy && LaneSiege.Networking.Net.IsMasterClient)
            enemy.TakeDamage(true, amount);
    }

    private void Explode()
    {
        var hits = Host.Physics.RentResults();
        Host.Physics.OverlapSphere(Transform.Position, aoeRadius, hits);
        foreach (var collider in hits)
        {
            if (collider.Object.Tag == EnemyWay.EnemyTag)
                Damage(collider.Object, AOEdmg);
        }
        Host.Physics.ReturnResults(hits);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_ended || other.Object.Tag != EnemyWay.EnemyTag)
            return;
        if (!IsSlowing)
            Damage(other.Object, _damage);
        // Kept on this behaviour so that a piercing projectile's stop drops it.
        Invoke(_destroyProjectile ??= DestroyProjectile, 3f);
    }

    public void DestroyProjectile() => Destroy(Object);

    protected override void Awake()
    {
        // Made with the projectile: a shot or a hit in mid-match then allocates no delegate.
        _setPierce = SetPierce;
        _destroyProjectile = DestroyProjectile;
    }

    protected override void Start()
    {
        // Started with the projectile, the field routines of projectiles run in the order their contacts do.
        if (IsSlowing)
        {
            // A contact a frame for as long as a field waits.
            _fields.EnsureCapacity(48);
            EnsureFieldRoutine();
        }

        // The cloud's targets go in a list lent by the host for the projectile's life.
        if (Particles is not null)
            Particles.TriggerTargets = _lentTargets = Host.Physics.LendResults();
    }

    protected override void OnDestroy()
    {
        if (_lentTargets is null)
            return;
        if (Particles is not null)
            Particles.TriggerTargets = [];
        Host.Physics.ReturnResults(_lentTargets);
        _lentTargets = null;
    }

    protected override void OnParticleTrigger()
    {
        if (IsSlowing && !_ended && EnsureFieldRoutine())
            _fields.Enqueue(Time.GameTime + SlowWait);
    }

    /// <summary>Runs the field routine unless it runs already; false when it cannot run (inactive or destroyed).</summary>
    private bool EnsureFieldRoutine()
    {
        if (_fieldRoutine is { IsRunning: true })
            return true;
        // Never started, or stopped (a piercing stop, a deactivation): its waiting fields went with it.
        _fields.Clear();
        if (IsDestroyed || !Object.ActiveInHierarchy)
            return false;
        _fieldRoutine = StartRoutine(SlowFields());
        return _fieldRoutine.IsRunning;
    }

    private IEnumerator SlowFields()
    {
        while (true)
        {
            while (_fields.Count > 0 && Time.HasReached(_fields.Peek()))
            {
                _fields.Dequeue();
                SlowField();
            }

            yield return null;
        }
    }

    private void SlowField()
    {
        var hits = Host.Physics.RentResults();
        Host.Physics.OverlapSphere(Transform.Position, aoeRadius, hits);
        foreach (var collider in hits)
        {
            if (collider.Object.Tag == EnemyWay.EnemyTag && collider.Object.GetComponent<EnemyWay>() is { } enemy)
                enemy.Slow(SlowDecrease / 100f, SlowDuration);
        }
        Host.Physics.ReturnResults(hits);
    }

    /// <summary>Ends a piercing projectile's behaviour: it stops, hits no more, and its pending timed calls are dropped.</summary>
    public void SetPierce()
    {
        _ended = true;
        CancelInvoke();
        StopAllRoutines();
        Enabled = false;
    }

    // The colliders of units near the cloud are its particles' trigger targets; refreshed a few
    // times a second. Particles live about a second and a half, so farther units cannot be touched.
    private void RefreshParticleTargets()
    {
        _targetsAge += Time.DeltaTime;
        if (_targetsAge < 0.25f)
            return;
        _targetsAge = 0f;
        var targets = Particles!.TriggerTargets;
        targets.Clear();
        var reach = (Particles.StartSpeed * Particles.StartLifetime) + 2f;
        var hits = Host.Physics.RentResults();
        Host.Physics.OverlapSphere(Transform.Position, reach, hits);
        foreach (var collider in hits)
        {
            if (collider.Object.Tag == EnemyWay.EnemyTag)
                targets.Add(collider);
        }
        Host.Physics.ReturnResults(hits);
    }
}
