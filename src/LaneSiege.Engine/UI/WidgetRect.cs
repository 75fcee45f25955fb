namespace LaneSiege.Engine.UI;

/// <summary>A visible widget with its resolved rect, in drawing order. <paramref name="Scale"/> is the
/// number of UI pixels per reference unit at the widget (font sizes and outline widths are multiplied by it).</summary>
public readonly record struct WidgetRect(Widget Widget, Rect Rect, float Scale);
