namespace LaneSiege.Game.Menu;

/// <summary>Which way a swipe turns the menu: Left turns it −90°, Right +90°.</summary>
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}
