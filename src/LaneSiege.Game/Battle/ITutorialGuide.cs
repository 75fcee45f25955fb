namespace LaneSiege.Game.Battle;

/// <summary>The guide of a tutorial match, as the match lifecycle sees it: with one in the scene the match
/// neither sends its start nor runs its clock, and its end goes to the guide instead of the end screen.</summary>
public interface ITutorialGuide
{
    /// <summary>The match would end (the defender's lives ran out): end the tutorial.</summary>
    void TutorialIsOver();
}
