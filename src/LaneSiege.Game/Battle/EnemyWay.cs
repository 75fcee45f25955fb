using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// An attacker unit on its lane. Every peer walks, turns and times attacks on its own copy; the master
/// client alone decides damage, healing, wall shots, lane ends and deaths at game over through remote calls.
/// </summary>
public sealed class EnemyWay : Behaviour, IStreamObserved<UnitStream>
{
    public const string EnemyTag = "Enemy";
    public const string DeadTag = "Dead";
    public const string WallTag = "Wall";
    public const string Wall2Tag = "Wall2";

    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public const float ArrivalDistance = 0.4f;

    /// <summary>Seconds from a charge's start to its jump.</summary>
    public const float ChargeTime = 1.28f;

    /// <summary>How far the charger jumps along world x.</summary>
    public const float ChargeJump = 23f;

    /// <summary>Seconds a dead unit's copy on the other peer waits, hidden, for a lane end its master may still send.</summary>
    public const float LateLaneEndWait = (float)NetSession.PendingTimeout;

    // Template settings.
    public int UnitIndex;
    public int EvoStage;
    public int EndDamage = 1;
    public int MoneyDrop = 100;
    public int AttackType;
    public Template? AttackBullet;
    public Transform? FirePoint;
    public float fireRate = 1f;
    public float ATKDelay;
    public float WalkDelay;
    public Image? healthbar;
    public Image? healthWhite;
    public SceneObject? HealthBarObject;
    public int DissolveObjectCount;

    // From the catalogue at start.
    public float StartHealth = 100f;
    public float StartSpeed = 10f;
    public float WallDamge;
    public float range = 10f;

    // Run-time state.
    public float health;
    public float speed;
    public int WaySide;
    public int WayPointID;
    public Transform? target;
    public SceneObject? targetEnemy;
    public SceneObject? targetEnemy2;
    public float fireCountdown;
    public bool IsRunning;
    public bool Charged;
    public bool IsDef;
    public SceneObject? _DefObject;
    public SceneObject? DieE;
    public Animator? Anim;
    public Animator? HealthAnim;

    private static readonly NumberTexts MoneyTexts = new("", " $");

    private NetView? _view;
    private bool _turnedAtLaneEnd;

    // Hits and waypoint arrivals start no step routine of their own: one routine per unit steps the white
    // bar's trails and the turns. Named calls made per hit or per attack keep their delegates.
    private readonly HealthTrail _trail = new();
    private readonly WaypointTurns _turns = new();
    private RoutineHandle? _animation;
    private Action? _getNormalSpeed;
    private Action? _charge;
    private Action? _shootBullet;
    private Action? _delayWalk;
    private Action? _getRunAnimation;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"unit '{Object.Name}' has no NetView");

    /// <summary>The unit has started dying (tagged "Dead").</summary>
    public bool IsDying => Object.Tag == DeadTag;

    protected override void Awake()
    {
        // Made with the unit: a slow, an attack or a walk in mid-match then allocates no delegate.
        _getNormalSpeed = GetNormalSpeed;
        _charge = Charge;
        _shootBullet = ShootBullet;
        _delayWalk = DelayWalk;
        _getRunAnimation = GetRunAnimation;
    }

    protected override void Start()
    {
        var level = AttackerLevel(UnitIndex);
        if (DefineUnitsStats.instance is { } catalogue)
        {
            StartHealth = catalogue.GetStatATK(UnitIndex, EvoStage, 1, level);
            StartSpeed = catalogue.GetStatATK(UnitIndex, EvoStage, 2, level);
            WallDamge = catalogue.GetStatATK(UnitIndex, EvoStage, 3, level);
            range = catalogue.GetStatATK(UnitIndex, EvoStage, 4, level);
        }
        speed = 0f;
        var coop = GameManagerCoop.instance;
        if (coop is not null)
        {
            StartHealth *= CoopWaves.HealthFactor(coop.WaveI);
            MoneyDrop = CoopWaves.MoneyDrop;
        }
        health = StartHealth;
        targetEnemy = FindWithTag(WallTag);
        if (coop is not null)
        {
            // A coop unit walks the lane of the spawn point it was made at (none when made elsewhere).
            targetEnemy2 = FindWithTag(Wall2Tag);
            WaySide = SpawnManagerCoop.instance?.SideAt(Transform.Position) ?? -1;
        }
        else
        {
            // A copy made for another peer's purchase takes the buyer's lane from the spawn point it was made at:
            // this peer's own side may still be the old one, the stream brings the switch later.
            var spawns = SpawnManager.instance;
            WaySide = spawns is null ? 0 : View.IsMine ? spawns._StartSide : spawns.SideAt(Transform.Position);
        }
        var lane = Lane(WaySide);
        target = lane.Length > 0 ? lane[0] : null;
        EnsureAnimation();
        View.Send(new StartNowCall());
    }

    /// <summary>The match's attacker level array at a unit number (1 without a match).</summary>
    internal static int AttackerLevel(int unit)
    {
        var levels = SpawnerStats.instance?.UnitLvl;
        return levels is { Length: 6 } ? levels[unit] : 1;
    }

    protected override void Update()
    {
        var wall = WaySide switch
        {
            2 => targetEnemy2,
            1 => targetEnemy,
            _ => null,
        };
        var wallStands = wall is { IsDestroyed: false };
        if (wallStands && !IsRunning && !Charged
            && Vector3.Distance(Transform.Position, wall!.Transform.Position) <= range)
        {
            AttackWall(wall);
            return;
        }

        if ((GameManager.instance is { GameIsOverBool: true } || GameManagerCoop.instance is { GameIsOverBool: true }) && Net.IsMasterClient)
            View.Send(new DieCall());
        if ((WaySide == 1 || WaySide == 2) && !wallStands && !IsRunning)
            GetRunAnimation();

        if (target is not null && !target.Object.IsDestroyed)
        {
            var to = target.Position - Transform.Position;
            var length = to.Length();
            if (length > 1e-6f)
                Transform.Translate(to / length * (speed * Time.DeltaTime));
            if (Vector3.Distance(Transform.Position, target.Position) <= ArrivalDistance)
            {
                // Every arrival turns the unit, the lane end's too; waiting there is no new arrival.
                if (GetNextWaypoint())
                {
                    StartTurn();
                }
                else if (!_turnedAtLaneEnd)
                {
                    _turnedAtLaneEnd = true;
                    StartTurn();
                }
            }
        }
        FaceBarToCamera();
    }

    private void AttackWall(SceneObject wall)
    {
        Anim?.SetBool("IsShooting", true);
        speed = 0f;
        var away = Transform.Position - wall.Transform.Position;
        if (away.LengthSquared() > 1e-8f)
        {
            var look = Rotations.LookRotation(away, VectorMath.Up);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, look, 3f * Time.TimeSinceStart);
        }
        FaceBarToCamera();

        switch (AttackType)
        {
            case 2:
                Charged = true;
                Invoke(_charge ??= Charge, ChargeTime);
                if (AttackBullet is not null)
                    Destroy(Instantiate(AttackBullet, MuzzlePosition, Transform.Rotation), ChargeTime);
                break;
            case 1:
                if (IsDef)
                    break;
                IsDef = true;
                if (AttackBullet is not null)
                    _DefObject = Instantiate(AttackBullet, MuzzlePosition, Transform.Rotation);
                break;
            default:
                if (fireCountdown <= 0f)
                {
                    Anim?.CrossFade("Shoot", 0f);
                    fireCountdown = fireRate;
                    if (ATKDelay > 0f && EffectBlueprint.instance?.GetDelayFX(ATKDelay) is { } windUp)
                    {
                        var muzzle = FirePoint ?? Transform;
                        Destroy(Instantiate(windUp, muzzle.Position, muzzle.Rotation), ATKDelay);
                    }
                    if (ATKDelay > 0f)
                        Invoke(_shootBullet ??= ShootBullet, ATKDelay);
                    else
                        ShootBullet();
                }
                fireCountdown -= Time.DeltaTime;
                break;
        }
    }

    private Vector3 MuzzlePosition => (FirePoint ?? Transform).Position;

    /// <summary>Leave the wall phase for good; walk again after <see cref="WalkDelay"/>.</summary>
    public void GetRunAnimation()
    {
        if (IsRunning)
            return;
        Anim?.SetBool("IsShooting", false);
        IsRunning = true;
        Invoke(_delayWalk ??= DelayWalk, WalkDelay);
        if (IsDef && _DefObject is { IsDestroyed: false })
            Destroy(_DefObject);
    }

    /// <summary>The charger's jump, 1.28 seconds after its charge began.</summary>
    public void Charge()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + ChargeJump, p.Y, p.Z);
        Charged = true;
        Invoke(_getRunAnimation ??= GetRunAnimation, 2f);
    }

    public void DelayWalk() => speed = StartSpeed;

    public void GetNormalSpeed() => speed = StartSpeed;

    /// <summary>After the wind-up: the master client has every peer fire the wall projectile.</summary>
    public void ShootBullet()
    {
        if (Net.IsMasterClient)
            View.Send(new PunShootCall());
    }

    [RemoteCall]
    public void StartNow(StartNowCall call = default) => speed = StartSpeed;

    [RemoteCall]
    public void PunShoot(PunShootCall call = default)
    {
        if (AttackBullet is null)
            return;
        var shot = Instantiate(AttackBullet, MuzzlePosition, Transform.Rotation);
        if (shot.GetComponent<EnemyBullet>() is { } bullet)
        {
            var wall = WaySide == 2 ? targetEnemy2 : targetEnemy;
            bullet.SeekWall(wall is { IsDestroyed: false } ? wall.Transform : null, WallDamge);
        }
    }

    /// <summary>
    /// Damage (true) or heal (false) from a projectile. Only the master client's requests count: it
    /// sends "PUNTakeDMG" to every peer; a failure to send is swallowed and that damage is lost.
    /// </summary>
    public void TakeDamage(bool IsDamage, float amount)
    {
        if (!Net.IsMasterClient)
            return;
        try
        {
            View.Send(new PunTakeDmgCall(IsDamage, amount));
        }
        catch (Exception)
        {
            // The room may refuse while leaving; the damage is simply lost.
        }
    }

    [RemoteCall]
    public void PUNTakeDMG(PunTakeDmgCall call)
    {
        var amount = call.amount;
        if (call.IsDamage)
        {
            if (EnsureAnimation())
                _trail.Start(health, amount, Time.FrameCount, Time.DeltaTime, healthWhite, StartHealth);
            health -= amount;
        }
        else
        {
            if (EffectBlueprint.instance?.GetHealFX() is { } heal)
                Destroy(Instantiate(heal, Transform.Position, Quaternion.Identity), 1f);
            health = MathF.Min(StartHealth, health + amount);
            if (healthWhite is not null)
                healthWhite.FillAmount = health / StartHealth;
        }
        var fill = health / StartHealth;
        if (healthbar is not null)
        {
            healthbar.FillAmount = fill;
            healthbar.Color = BarColor(fill);
        }
        // In a coop match a copy on the other peer may have started with the previous wave's health factor
        // (the wave number reaches it in the stream, after the unit): only the master client's copy decides.
        if (health <= 0f && (GameManagerCoop.instance is null || Net.IsMasterClient))
            View.Send(new DieCall());
    }

    /// <summary>Green from one half, orange above one fifth, red at or below it; opaque.</summary>
    public static Color4 BarColor(float fill) => HealthColors.ForUnit(fill) switch
    {
        HealthColors.Band.Green => new Color4(0f, 1f, 0f, 1f),
        HealthColors.Band.Orange => new Color4(1f, 144f / 255f, 0f, 1f),
        _ => new Color4(1f, 0f, 0f, 1f),
    };

    /// <summary>Slows by a fraction unless already slowed; every call schedules a return to full speed.</summary>
    public void Slow(float slow, float duration)
    {
        if (speed == StartSpeed)
            speed = (1f - slow) * speed;
        Invoke(_getNormalSpeed ??= GetNormalSpeed, duration);
    }

    [RemoteCall]
    public void Die(DieCall call = default)
    {
        if (IsDying)
            return;
        DefenderStats.Wallet.Add(MoneyDrop);
        HealthAnim?.Play("CloseHealth");
        if (EffectBlueprint.instance?.GetDieEffect() is { } burst)
            DieE = Instantiate(burst, Transform.Position, Quaternion.Identity);
        speed = 1f;
        if (healthWhite is not null)
            healthWhite.FillAmount = 1f;
        Object.Tag = DeadTag;
        StartRoutine(Dissolve());
        Invoke(DestroyEnemy, 1.5f);
    }

    public void DestroyEnemy()
    {
        if (EffectBlueprint.instance?.GetDieMoney() is { } label)
        {
            var money = Instantiate(label, Transform.Position + new Vector3(0f, 10f, 0f), Quaternion.Identity);
            if (money.GetComponent<FloatingLabel>() is { } text)
                text.SetText(MoneyTexts.Of(MoneyDrop));
            Destroy(money, 1.5f);
        }
        if (Net.IsMasterClient)
        {
            Destroy(Object);
        }
        else
        {
            // A dying unit walks on, so the master may still send its lane end: the copy stays, hidden, to take it.
            Object.SetActive(false);
            Destroy(Object, LateLaneEndWait);
        }
        if (DieE is not null)
            Destroy(DieE, 1f);
    }

    [RemoteCall]
    public void EndPath(EndPathCall call = default)
    {
        if (EffectBlueprint.instance?.GetEnemyPass() is { } pass)
        {
            var fx = Instantiate(pass);
            fx.Transform.Position = Transform.Position;
            Destroy(fx, 1f);
        }
        DefenderStats.Lives -= EndDamage;
        Destroy(Object);
    }

    /// <summary>Advances to the next waypoint; at the lane end the master client ends the unit. True when the target changed.</summary>
    public bool GetNextWaypoint()
    {
        if (WaySide is < 0 or > 2)
            return false;
        var lane = Lane(WaySide);
        if (WayPointID < lane.Length - 1)
        {
            WayPointID++;
            target = lane[WayPointID];
            return true;
        }
        if (Net.IsMasterClient)
            View.Send(new EndPathCall());
        return false;
    }

    private static Transform[] Lane(int side) => side switch
    {
        0 => Waypoint.points,
        1 => Waypoint2.points,
        2 => Waypoint3.points,
        _ => [],
    };

    private void StartTurn()
    {
        if (EnsureAnimation())
            _turns.Start(Time.FrameCount, Time.DeltaTime, Transform, target);
    }

    /// <summary>Runs the unit's animation routine unless it runs already; false when it cannot run (the object is
    /// inactive or destroyed), and then a trail or turn does not start either, as a routine would not.</summary>
    private bool EnsureAnimation()
    {
        if (_animation is { IsRunning: true })
            return true;
        // Never started, or stopped with the object's deactivation: what it was stepping stopped with it.
        _trail.Clear();
        _turns.Clear();
        if (IsDestroyed || !Object.ActiveInHierarchy)
            return false;
        _animation = StartRoutine(Animate());
        return _animation.IsRunning;
    }

    private IEnumerator Animate()
    {
        while (true)
        {
            var frame = Time.FrameCount;
            if (_trail.Count > 0)
                _trail.Step(frame, Time.DeltaTime, healthWhite, StartHealth);
            if (_turns.Count > 0)
                _turns.Step(frame, Time.DeltaTime, Transform, target);
            yield return null;
        }
    }

    private IEnumerator Dissolve()
    {
        var t = 0f;
        var children = Math.Min(DissolveObjectCount, Transform.ChildCount);
        // A composed model keeps its shapes below its first children.
        var shapes = new List<MeshShape>();
        for (var i = 0; i < children; i++)
            Transform.GetChild(i).Object.GetComponentsInChildren(shapes);
        while (t <= 1f)
        {
            var v = t;
            foreach (var shape in shapes)
                shape.Material.SetFloat("_Noise", v);
            if (DieE is { IsDestroyed: false })
            {
                var p = Transform.Position;
                DieE.Transform.Position = new Vector3(p.X, p.Y + (12f * v), p.Z);
            }
            yield return null;
            t += Time.DeltaTime * 0.5f;
        }
    }

    private void FaceBarToCamera()
    {
        if (HealthBarObject is not null && Camera.Main is { } camera)
            HealthBarObject.Transform.Rotation = camera.Transform.Rotation;
    }

    protected override void OnDestroy()
    {
        if (AttackType == 1 && _DefObject is { IsDestroyed: false })
            Destroy(_DefObject);
    }

    public UnitStream? OnWriteStream() => new UnitStream(speed);

    /// <summary>Each peer walks its own copy; the speed only keeps the stream's order.</summary>
    public void OnReadStream(UnitStream frame)
    {
    }
}
