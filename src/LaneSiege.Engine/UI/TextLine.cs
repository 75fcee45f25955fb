using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>One laid-out line of a <see cref="Text"/>: its characters, its top-left corner in UI space
/// and the font size in pixels to draw it with.</summary>
public readonly record struct TextLine(string Content, Vector2 Position, float FontSize);
