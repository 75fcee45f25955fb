using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine;

/// <summary>Turns the states of an animator into movement of its object along paths (a camera rig flying to
/// where the player should look). While a state with a path plays, the object is held on it; once the animator
/// is removed the object stays wherever the last path left it.</summary>
public sealed class PathTween : Behaviour
{
    /// <summary>The animator whose states drive the movement; the one on the same object when unset.</summary>
    public Animator? Animator { get; set; }

    public Dictionary<string, PathMotion> Paths { get; } = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (Animator is null || Animator.IsDestroyed || !Paths.TryGetValue(Animator.CurrentState, out var path))
        {
            return;
        }

        var (position, rotation, _) = path.Sample(Animator.StateTime);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
