using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A tower: looks for the nearest unit in range twice a second, turns its head toward it and fires.
/// Targeting and aiming run on every peer; only the master client decides when it fires.
/// </summary>
public sealed class Turret : Behaviour
{
    /// <summary>Seconds between a laser's flash and its shot.</summary>
    public const float LaserCharge = 1.5f;

    public int UnitIndex;
    public int EvoStage;
    public string enemyTag = EnemyWay.EnemyTag;
    public float rotationSpeed = 10f;
    public Transform? RotateHead;
    public Transform[] firePoint = [];
    public Template? bulletPref;
    public ParticleEmitter? ShootParticle;
    public bool useLaser;
    public bool TwoSided;
    public bool GotShootAnimation;
    public SceneObject? IsMine;

    public float range = 10f;
    public float Damage = 20f;
    public float fireRate = 1f;

    public Transform? target;
    public EnemyWay? targetEnemy;
    public float fireCountdown;

    /// <summary>Warm-up that must run out, while holding targets, before the first shot.</summary>
    public float Delay = 1f;

    /// <summary>The muzzle of the next shot, 0 or 1.</summary>
    public int Side;

    public bool _IsMine;
    public Animator? Anim;

    private NetView? _view;
    private Action? _shoot;

    // Each shot's animation flag is set at once and cleared the next frame: one routine per tower clears them,
    // so a shot starts no routine of its own. Each entry is the frame of the shot and its side flag.
    private readonly Queue<(int Frame, bool Side)> _shotFlags = new();
    private RoutineHandle? _shotRoutine;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"tower '{Object.Name}' has no NetView");

    protected override void Start()
    {
        _shoot = Shoot;
        InvokeRepeating(UpdateTarget, 0f, 0.5f);
        if (GotShootAnimation)
        {
            _shotFlags.EnsureCapacity(2);
            EnsureShotRoutine();
        }
        ShootParticle?.Stop();
        _IsMine = Object.GetComponent<NetView>() is { IsMine: true };
        IsMine?.SetActive(_IsMine);
        var level = DefenderLevel(UnitIndex, _IsMine);
        if (DefineUnitsStats.instance is { } catalogue)
        {
            range = catalogue.GetStatDEF(UnitIndex, EvoStage, 1, level);
            Damage = catalogue.GetStatDEF(UnitIndex, EvoStage, 2, level);
            fireRate = catalogue.GetStatDEF(UnitIndex, EvoStage, 3, level);
        }
    }

    /// <summary>The own defender level array for a tower of this peer, the match's defender level array otherwise.</summary>
    internal static int DefenderLevel(int unit, bool mine)
    {
        var levels = mine ? CheckPlayerStatus.instance?.OwnTurretLvL : DefenderStats.instance?.UnitLvl;
        return levels is { Length: 6 } && levels[unit] > 0 ? levels[unit] : 1;
    }

    /// <summary>Nearest unit with the enemy tag within range; the first found wins a tie.</summary>
    public void UpdateTarget()
    {
        SceneObject? nearest = null;
        var shortest = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var candidate in ObjectsWithTag(enemyTag))
        {
            var d = Vector3.Distance(here, candidate.Transform.Position);
            if (d < shortest)
            {
                shortest = d;
                nearest = candidate;
            }
        }
        if (nearest is not null && shortest <= range)
        {
            target = nearest.Transform;
            targetEnemy = nearest.GetComponent<EnemyWay>();
        }
        else
        {
            target = null;
        }
    }

    protected override void Update()
    {
        if (target is null)
            return;
        if (target.Object.IsDestroyed)
        {
            target = null;
            return;
        }
        if (RotateHead is not null)
        {
            var to = target.Position - Transform.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                var look = Rotations.LookRotation(to, VectorMath.Up);
                var turned = Quaternion.Lerp(RotateHead.Rotation, look, MathF.Min(1f, Time.DeltaTime * rotationSpeed));
                RotateHead.Rotation = Rotations.FromYaw(Rotations.Yaw(turned));
            }
        }
        if (!Net.IsMasterClient)
            return;
        if (fireCountdown <= 0f && Delay <= 0f)
            View.Send(new PrepareShootCall());
        Delay -= Time.DeltaTime;
        fireCountdown -= Time.DeltaTime;
    }

    [RemoteCall]
    public void PrepareShoot(PrepareShootCall call = default)
    {
        if (useLaser)
        {
            ShootParticle?.Play();
            Invoke(_shoot ??= Shoot, LaserCharge);
        }
        else
        {
            if (ShootParticle is not null && Muzzle(Side) is { } muzzle)
                ShootParticle.Transform.Position = muzzle.Position;
            ShootParticle?.Play();
            Shoot();
        }
        fireCountdown = fireRate;
    }

    public void Shoot()
    {
        var muzzle = Muzzle(Side) ?? Transform;
        SceneObject? shot = bulletPref is null ? null : Instantiate(bulletPref, muzzle.Position, muzzle.Rotation);
        if (TwoSided)
            Side = Side == 0 ? 1 : 0;
        if (GotShootAnimation)
            AnimateShot();
        if (shot?.GetComponent<Bullet>() is { } bullet)
            bullet.Seek(target, Damage, _IsMine);
    }

    private Transform? Muzzle(int side) =>
        side < firePoint.Length ? firePoint[side] : firePoint.Length > 0 ? firePoint[0] : null;

    // The shot's first frame: the flags go up at once; the tower's routine lowers them from the next frame on.
    private void AnimateShot()
    {
        if (!EnsureShotRoutine())
            return;
        var side = Side == 0;
        Anim?.SetBool("IsShooting", true);
        if (TwoSided)
            Anim?.SetBool("TwoSided", side);
        _shotFlags.Enqueue((Time.FrameCount, side));
    }

    /// <summary>Runs the shot routine unless it runs already; false when it cannot run (inactive or destroyed).</summary>
    private bool EnsureShotRoutine()
    {
        if (_shotRoutine is { IsRunning: true })
            return true;
        // Never started, or stopped with a deactivation: the flags it was to lower stay as they were.
        _shotFlags.Clear();
        if (IsDestroyed || !Object.ActiveInHierarchy)
            return false;
        _shotRoutine = StartRoutine(LowerShotFlags());
        return _shotRoutine.IsRunning;
    }

    private IEnumerator LowerShotFlags()
    {
        while (true)
        {
            while (_shotFlags.Count > 0 && _shotFlags.Peek().Frame != Time.FrameCount)
            {
                var (_, side) = _shotFlags.Dequeue();
                Anim?.SetBool("IsShooting", false);
                if (TwoSided)
                    Anim?.SetBool("TwoSided", side);
            }

            yield return null;
        }
    }
}
