namespace LaneSiege.Game.Battle;

/// <summary>
/// The defender's build and upgrade menus over the match's build nodes: a tap on a node of the local builder
/// opens the upgrade menu, any other the build menu; the range rings use the player's own tower levels.
/// </summary>
public sealed class TurretManager : BuildMenu<Ground>
{
    public static TurretManager? instance
    {
        get => MatchState.Current.Manager<TurretManager>();
        set => MatchState.Current.SetManager(value);
    }

    // The match this manager registered with when it woke.
    private MatchState? _match;

    protected override void Awake()
    {
        _match = MatchState.Of(Host);
        _match.Claim(this);
    }

    protected override void OnDestroy()
    {
        _match?.Release(this);
    }

    protected override bool OpensBuildMenu(Ground node) => !node._IsMine;

    protected override int OwnLevel(int unit)
    {
        var own = CheckPlayerStatus.instance?.OwnTurretLvL;
        return own is { Length: 6 } ? own[unit] : 1;
    }
}
