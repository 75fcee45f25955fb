using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>The chest stage's camera: moves in while its animator's "IsOpen" is set and out again when it is cleared, always looking at the chest.</summary>
public sealed class StageCamera : Behaviour
{
    /// <summary>Where the camera looks, relative to the stage.</summary>
    public Vector3 Target;

    /// <summary>Positions out and in, relative to the stage.</summary>
    public Vector3 Far, Near;

    /// <summary>Seconds of one move.</summary>
    public float MoveSeconds = 0.8f;

    private float _t;

    protected override void Start() => Place();

    protected override void Update()
    {
        var open = GetComponent<Animator>() is { } a && a.Bools.TryGetValue("IsOpen", out var v) && v;
        var step = MoveSeconds > 0 ? Time.DeltaTime / MoveSeconds : 1f;
        _t = Math.Clamp(_t + (open ? step : -step), 0f, 1f);
        Place();
    }

    private void Place()
    {
        var k = _t * _t * (3f - (2f * _t));
        Transform.LocalPosition = Vector3.Lerp(Far, Near, k);
        var parent = Transform.Parent?.Position ?? Vector3.Zero;
        Transform.LookAt(parent + Target);
    }
}
