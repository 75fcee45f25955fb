using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>Turns the states of an animator into movement of its object along paths (a camera rig flying to
/// where the player should look). A path starts from wherever the object is when its state begins and runs
/// through the path's keys; while the state plays the object is held on the path. Once the animator is removed
/// the object stays wherever the last path left it.</summary>
public sealed class PathTween : Behaviour
{
    private string? _state;
    private float _lastTime;
    private PathMotion? _running;

    /// <summary>The animator whose states drive the movement; the one on the same object when unset.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The keys of each state's path after its start point (taken from the object when the state begins).</summary>
    public Dictionary<string, PathMotion> Paths { get; } = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (Animator is null || Animator.IsDestroyed)
        {
            return;
        }

        var state = Animator.CurrentState;
        var time = Animator.StateTime;
        var restarted = state != _state || time < _lastTime;
        _state = state;
        _lastTime = time;
        if (restarted)
        {
            _running = Paths.TryGetValue(state, out var path)
                ? path with { Positions = [Transform.Position, .. path.Positions], Rotations = [Transform.Rotation, .. path.Rotations] }
                : null;
        }

        if (_running is null)
        {
            return;
        }

        var (position, rotation, _) = _running.Sample(time);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
