/*
 * Polls the animator flag that Turret raises for a shot, then lets a kick amount decay from 1 to 0
 * and offsets the head from its stored rest position by that amount.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>Shows a tower's shot: the head kicks back along its facing when the animator's "IsShooting" is raised.</summary>
public sealed class TowerRecoil : Behaviour
{
    public float Kick = 0.5f;
    /// <summary>
    /// Kick amount lost per second: at 4, a full kick settles in 0.25 seconds.
    /// </summary>
    public float Recover = 4f;

    private Turret? _turret;
    private Animator? _anim;
    private Vector3 _rest;
    private float _amount;

    protected override void Start()
    {
        _turret = Object.GetComponent<Turret>();
        _anim = Object.GetComponent<Animator>();
        if (_turret?.RotateHead is { } head)
            _rest = head.LocalPosition;
    }

    protected override void LateUpdate()
    {
        var head = _turret?.RotateHead;
        if (head is null || _anim is null)
            return;
        if (_anim.GetBool("IsShooting"))
            _amount = 1f;
        _amount = MathF.Max(0f, _amount - (Recover * Time.DeltaTime));
        // Computed from the rest position, not the current one, so successive kicks never
        // accumulate.
        head.LocalPosition = _rest - (head.Forward * (Kick * _amount));
    }
}
