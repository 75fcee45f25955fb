using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Game.Battle;

/// <summary>
/// How long a projectile's object may stay: at most <see cref="MaxLife"/> seconds in all, and
/// <see cref="AfterBehaviour"/> seconds once its projectile behaviour has ended (a stopped lance).
/// </summary>
public sealed class ProjectileLifetime : Behaviour
{
    public float MaxLife = 10f;
    public float AfterBehaviour = 1f;

    private float _age;
    private bool _ending;
    private Bullet? _bullet;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_ending)
            return;
        if (_age >= MaxLife)
        {
            _ending = true;
            Destroy(Object);
        }
        else if (ProjectileBehaviour() is { HasEnded: true })
        {
            _ending = true;
            Destroy(Object, AfterBehaviour);
        }
    }

    // Kept once found: every projectile asks every frame.
    private Bullet? ProjectileBehaviour()
    {
        if (_bullet is not { IsDestroyed: false })
            _bullet = Object.GetComponent<Bullet>();
        return _bullet;
    }
}
