using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>Keeps a piece of scenery alive: it spins about its up axis, sways, or bobs (or all three).</summary>
public sealed class PropMotion : Behaviour
{
    /// <summary>Degrees per second about the local up axis (windmill sails use their forward axis).</summary>
    public float Spin;

    /// <summary>True to spin about the forward axis instead of up.</summary>
    public bool SpinForward;

    /// <summary>Degrees of sway about the forward axis, and its period in seconds.</summary>
    public float Sway;
    public float SwayPeriod = 3f;

    /// <summary>World units of bobbing up and down, and its period in seconds.</summary>
    public float Bob;
    public float BobPeriod = 2f;

    /// <summary>Offsets the cycles so that neighbours do not move in step.</summary>
    public float Phase;

    private Quaternion _rest;
    private Vector3 _restPosition;
    private float _angle;

    protected override void Start()
    {
        _rest = Transform.LocalRotation;
        _restPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        var t = Time.TimeSinceStart + Phase;
        _angle = (_angle + (Spin * Time.DeltaTime)) % 360f;
        var axis = SpinForward ? Vector3.UnitZ : VectorMath.Up;
        var spin = Quaternion.CreateFromAxisAngle(axis, _angle * (MathF.PI / 180f));
        var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Sway * MathF.Sin(t * MathF.Tau / SwayPeriod) * (MathF.PI / 180f));
        Transform.LocalRotation = _rest * sway * spin;
        if (Bob != 0f)
            Transform.LocalPosition = _restPosition + new Vector3(0f, Bob * MathF.Sin(t * MathF.Tau / BobPeriod), 0f);
    }
}
