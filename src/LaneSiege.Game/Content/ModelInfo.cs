namespace LaneSiege.Game.Content;

/// <summary>A composed low-poly model of one unit or tower kind: its parts, and how it grows per stage.</summary>
public sealed class ModelInfo
{
    /// <summary>The kind: the part of a template's name before "_" ("Ila" for "Ila_E2").</summary>
    public string Name = "";

    /// <summary>Overall size of the drawing relative to the model space (readability at a distance).</summary>
    public float Scale = 1f;

    /// <summary>Towers: the height of the body parts in model space; they stretch to reach the head.</summary>
    public float Height;

    /// <summary>Growth of the whole model at stages 1, 2 and 3.</summary>
    public float[] StageScale = [1f, 1.2f, 1.4f];

    public List<(string Name, ModelPartInfo Part)> Parts { get; } = [];
}
