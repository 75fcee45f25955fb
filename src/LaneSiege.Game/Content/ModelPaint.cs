namespace LaneSiege.Game.Content;

/// <summary>Where a model part takes its colour from.</summary>
public enum ModelPaint
{
    /// <summary>The part's own colour.</summary>
    Own,

    /// <summary>The template's body colour (the unit kind's colour, deeper at each stage).</summary>
    Body,

    /// <summary>The body colour, darker: straps, legs, barrels.</summary>
    Dark,

    /// <summary>The stage's trim: steel, then silver, then gold.</summary>
    Trim,
}
