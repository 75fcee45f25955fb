using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A behaviour of which a match has one, reached by its class-level <see cref="instance"/>: on waking it
/// registers with the match of its scene (unless one of its kind is registered already) and leaves that
/// match when destroyed.
/// </summary>
public abstract class MatchManager<TSelf> : Behaviour
    where TSelf : MatchManager<TSelf>
{
    // The match this manager registered with when it woke.
    private MatchState? _match;

    /// <summary>The current match's manager of this kind, null when none is alive.</summary>
    public static TSelf? instance
    {
        get => MatchState.Current.Manager<TSelf>();
        set => MatchState.Current.SetManager(value);
    }

    protected override void Awake()
    {
        _match = MatchState.Of(Host);
        _match.Claim((TSelf)this);
    }

    protected override void OnDestroy()
    {
        _match?.Release((TSelf)this);
    }
}
