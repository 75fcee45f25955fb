namespace LaneSiege.Game.Modes;

/// <summary>The tutorial's phase routines: intro, build set-up, attack set-up and the end panel.</summary>
public enum TutorialPhase
{
    None,
    First,
    Second,
    Third,
    Last,
}
