namespace LaneSiege.Game.Battle;

/// <summary>Health bar colours of units by fill: green from one half, orange above one fifth, red at or below it.</summary>
public static class HealthColors
{
    public enum Band
    {
        Green,
        Orange,
        Red,
    }

    public static Band ForUnit(float fill) =>
        fill >= 0.5f ? Band.Green : fill > 0.2f ? Band.Orange : Band.Red;
}
