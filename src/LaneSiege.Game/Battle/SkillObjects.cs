using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>A healer unit's heal attachment: heals the nearest hurt unit in reach that is not itself a healer.</summary>
public sealed class SkillObjects : Behaviour
{
    /// <summary>Healer units' object names contain this; healers do not heal each other.</summary>
    public const string HealerNameMark = "Kat";

    public int UnitIndex;
    public int EvoStage;
    public Template? KatHeal;
    public float HealAmount;
    public float range = 10f;
    public float HealRate = 0.5f;
    public float _HealRate;
    public float speed = 20f;
    public Transform? target;
    public EnemyWay? targetEnemy;

    private NetView? _view;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"healer '{Object.Name}' has no NetView");

    protected override void Start()
    {
        if (DefineUnitsStats.instance is { } catalogue)
            HealAmount = catalogue.GetStatATK(UnitIndex, EvoStage, 5, EnemyWay.AttackerLevel(UnitIndex));
        InvokeRepeating(UpdateTarget, 0f, 0.5f);
    }

    /// <summary>Nearest hurt unit (not a healer) in reach; the first found wins a tie.</summary>
    public void UpdateTarget()
    {
        SceneObject? nearest = null;
        EnemyWay? nearestUnit = null;
        var shortest = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var candidate in ObjectsWithTag(EnemyWay.EnemyTag))
        {
            // The distance first: it rules out most units before the name and component lookups.
            var d = Vector3.Distance(here, candidate.Transform.Position);
            if (d >= shortest)
                continue;
            if (candidate.Name.Contains(HealerNameMark, StringComparison.Ordinal))
                continue;
            if (candidate.GetComponent<EnemyWay>() is not { } unit || unit.health >= unit.StartHealth)
                continue;
            shortest = d;
            nearest = candidate;
            nearestUnit = unit;
        }
        if (nearest is not null && shortest <= range)
        {
            target = nearest.Transform;
            targetEnemy = nearestUnit;
        }
        else
        {
            target = null;
        }
    }

    protected override void Update()
    {
        if (target is not null && target.Object.IsDestroyed)
            target = null;
        if (target is null || !Net.IsMasterClient)
            return;
        if (_HealRate <= 0f)
            View.Send(new HealShootCall());
        _HealRate -= Time.DeltaTime;
    }

    [RemoteCall]
    public void Shoot(HealShootCall call = default)
    {
        if (KatHeal is not null)
        {
            var shot = Instantiate(KatHeal, Transform.Position + new Vector3(0f, 4f, 0f), Transform.Rotation);
            shot.GetComponent<FriendlyBullet>()?.SeekFriend(target, speed, HealAmount);
        }
        _HealRate = 1f / HealRate;
    }
}
