/*
 * Homes in on a moving unit: SeekFriend has to supply the target before Update first runs, or the
 * projectile destroys itself, and on arrival Update passes the heal to the unit's EnemyWay.
 */
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Game.Battle;

/// <summary>A healer's healing projectile: flies to a hurt unit and heals it (on the master client).</summary>
public sealed class FriendlyBullet : Behaviour
{
    public Transform? target;
    public float _Speed = 30f;
    public float _Heal;

    public void SeekFriend(Transform? _target, float Speed, float Heal)
    {
        if (_target is null)
            return;
        target = _target;
        _Speed = Speed;
        _Heal = Heal;
        // Points from the target back to the projectile; the length check skips coinciding
        // positions, which give no direction.
        var away = Transform.Position - _target.Position;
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
        var step = _Speed * Time.DeltaTime;
        var to = target.Position - Transform.Position;
        // At speed 30 and a 0.05 s frame the step is 1.5, so a unit within 1.5 is reached now
        // instead of overshot; a zero distance also ends here, before Normalize.
        if (to.Length() <= step)
        {
            // False means heal; TakeDamage ignores the call except on the master client.
            target.Object.GetComponent<EnemyWay>()?.TakeDamage(false, _Heal);
            Destroy(Object);
            return;
        }
        Transform.Translate(Vector3.Normalize(to) * step);
    }
}
