namespace LaneSiege.Engine.UI;

/// <summary>A resolved rect and the scale its children's offsets are multiplied by.</summary>
internal readonly record struct Placement(Rect Rect, System.Numerics.Vector2 Scale);
