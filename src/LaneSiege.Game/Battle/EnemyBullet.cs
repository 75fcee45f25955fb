/*
 * Moves a projectile towards its target each frame and applies its damage on arrival. SeekWall
 * must supply the target before the first Update, which otherwise destroys the projectile.
 */
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Game.Battle;

/// <summary>A shooter's wall projectile: each peer's copy damages that peer's own wall.</summary>
public sealed class EnemyBullet : Behaviour
{
    public Transform? target;
    public float speed = 70f;
    public float _damage;

    public void SeekWall(Transform? _target, float Damage)
    {
        target = _target;
        _damage = Damage;
        if (_target is null)
            return;
        var away = Transform.Position - _target.Position;
        // Squared length, so the limit is 0.0001 units; closer than that, there is no usable
        // direction to face.
        if (away.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.LookRotation(away, VectorMath.Up);
    }

    protected override void Update()
    {
        if (target is null || target.Object.IsDestroyed)
        {
            Destroy(Object);
            return;
        }
        var step = speed * Time.DeltaTime;
        var to = target.Position - Transform.Position;
        // At speed 70, a 0.02 s frame covers 1.4 units, so any distance up to 1.4 counts as a hit,
        // preventing overshoot and normalizing a zero vector below.
        if (to.Length() <= step)
        {
            if (EffectBlueprint.instance?.GetHitEffect() is { } hit)
                Destroy(Instantiate(hit, Transform.Position + new Vector3(0f, 2f, 3f), Transform.Rotation), 5f);
            target.Object.GetComponent<WallDestroy>()?.WallDamage(_damage);
            Destroy(Object);
            return;
        }
        Transform.Translate(Vector3.Normalize(to) * step);
    }
}
