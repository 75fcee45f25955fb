/*
 * Turns a canvas's visible widgets into raylib draw calls. DrawCanvas collects them into a reused
 * list and sends each to DrawText or DrawImage by its type; a widget of another type draws nothing
 * itself. DrawImage settles empty, radial and cropped cases first, then draws a sprite texture or
 * falls back to DrawShape. The two scratch lists belong to the instance, so one canvas must be
 * finished before the next is started, on the thread that owns the window and while raylib is
 * drawing.
 */
using System.Numerics;
using LaneSiege.Engine.UI;
using Raylib_cs;
using UiImage = LaneSiege.Engine.UI.Image;
using UiText = LaneSiege.Engine.UI.Text;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Draws a canvas's widgets in their drawing order: images and panels as the built-in sprite shapes or
/// sprite files, tinted and filled; texts line by line with the UI font; a blinking caret in the focused
/// input field. Coordinates are UI space (top-left origin, y down): window pixels for a screen-space
/// canvas, or canvas units under a 3D matrix for a world-space one. Only reads the widgets.
/// </summary>
public sealed class UiRenderer(FontSet font, SpriteTextures sprites)
{
    /// <summary>
    /// Corner radius of the rounded sprite at scale 1; DrawShape multiplies it by the canvas scale.
    /// </summary>
    private const float CornerRadius = 10f;
    private readonly List<WidgetRect> widgets = [];
    /// <summary>
    /// Refilled for each text and cleared afterwards, so no frame allocates a new list and no text
    /// content is held between draws.
    /// </summary>
    private readonly List<TextLine> lines = [];

    /// <summary>Draws every visible widget of <paramref name="canvas"/>.</summary>
    public void DrawCanvas(Canvas canvas)
    {
        widgets.Clear();
        // The list order is the painting order: there is no depth sorting here, so a later widget
        // covers an earlier one.
        canvas.CollectVisible(widgets);
        foreach (var item in widgets)
        {
            switch (item.Widget)
            {
                case UiText text:
                    DrawText(text, item);
                    break;
                case UiImage image:
                    DrawImage(image, item.Rect, item.Scale);
                    break;
            }
        }

        widgets.Clear();
    }

    private void DrawText(UiText text, WidgetRect item)
    {
        lines.Clear();
        text.LayoutLines(item.Rect, item.Scale, font, lines);
        // The label of a control that is off fades with it.
        var color = (text.Parent is Selectable { Interactable: false } ? text.Color.WithAlpha(text.Color.A * 0.45f) : text.Color).ToRaylib();
        foreach (var line in lines)
        {
            font.Draw(line.Content, line.Position, line.FontSize, color);
        }

        // A field can have several text children; only the one it names as its display text gets
        // the caret, so the caret is drawn once.
        if (text.Parent is InputField { IsFocused: true } field && ReferenceEquals(field.TextDisplay, text) && CaretVisible())
        {
            var size = text.FontSize * item.Scale;
            // The caret stands 2 units after the measured end of the last line. With no lines
            // there is nothing to measure, so it starts at the left edge of the rect.
            var x = lines.Count > 0 ? lines[^1].Position.X + font.MeasureWidth(lines[^1].Content, size) + 2 : item.Rect.X;
            // Centres a caret of the font's height in the rect: height 40 and size 20 put its top
            // 10 below the rect's top.
            var top = item.Rect.Y + ((item.Rect.Height - size) * 0.5f);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1.5f, 2 * item.Scale), size), color);
        }

        lines.Clear();
    }

    /// <summary>
    /// Shows the caret for the first 0.6 of each second on raylib's clock: visible at 3.5 s, hidden
    /// at 3.7 s. All carets share this phase, and no blink state is stored.
    /// </summary>
    private static bool CaretVisible() => Raylib_cs.Raylib.GetTime() % 1.0 < 0.6;

    private void DrawImage(UiImage image, Rect rect, float scale)
    {
        var color = image.DisplayColor.ToRaylib();
        // Besides saving draw calls, this keeps the divisions by rect.Width and rect.Height
        // further down away from zero.
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        // A partial radial fill is a plain sector that ignores the sprite. Angle -90 points up,
        // and with y down growing angles run clockwise, so FillAmount 0.25 sweeps from the top to
        // the right-hand side. A full one falls through and is drawn as its sprite.
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
            var radius = MathF.Min(rect.Width, rect.Height) / 2;
            Raylib_cs.Raylib.DrawCircleSector(centre, radius, -90, -90 + (360 * image.FillAmount), 48, color);
            return;
        }

        // From here on only the filled part is drawn; the full rect is kept to work out which
        // share of the texture that part covers.
        var filled = image.FilledRect(rect);
        if (filled.Width <= 0 || filled.Height <= 0)
        {
            return;
        }

        if (sprites.Get(image.Sprite) is { } texture)
        {
            // Crop the texture like the rect, so that a filled bar shows the start of the picture.
            var u = filled.Width / rect.Width;
            var v = filled.Height / rect.Height;
            // Width is kept from the left and height from the bottom. For a 64 pixel high texture
            // and v = 0.25, the source starts at y 48 and is 16 high, the bottom quarter.
            var source = new Rectangle(0, texture.Height * (1 - v), texture.Width * u, texture.Height * v);
            Raylib_cs.Raylib.DrawTexturePro(texture, source, ToRectangle(filled), Vector2.Zero, 0, color);
            return;
        }

        // Reached for built-in names and also for files that gave no texture; the latter end in
        // the default case of DrawShape.
        DrawShape(image.Sprite, filled, scale, color);
    }

    private static void DrawShape(string? sprite, Rect r, float scale, Color color)
    {
        var rect = ToRectangle(r);
        var thickness = MathF.Max(1, 2 * scale);
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        var small = MathF.Min(r.Width, r.Height);
        switch (sprite)
        {
            case SpriteNames.Rounded:
                // raylib takes roundness as a share of half the shorter side, so the wanted radius
                // is converted: radius 10 on a side of 40 gives 0.5. Sides shorter than twice the
                // radius clamp to 1, fully round ends.
                var roundness = Math.Clamp(2 * CornerRadius * scale / small, 0, 1);
                Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 8, color);
                break;
            case SpriteNames.Frame:
                Raylib_cs.Raylib.DrawRectangleLinesEx(rect, thickness, color);
                break;
            case SpriteNames.Circle:
                Raylib_cs.Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, color);
                break;
            case SpriteNames.Ring:
                Raylib_cs.Raylib.DrawRing(centre, MathF.Max(0, (small / 2) - thickness), small / 2, 0, 360, 48, color);
                // The stroke grows inwards from the outer radius so the ring stays within the
                // rect; the lower bound of 0 turns a tiny ring into a disc.
                break;
            case SpriteNames.Check:
                // Both strokes share the point (0.42, 0.78), the bottom of the tick; move it in
                // both calls or the tick comes apart.
                Line(r, 0.18f, 0.55f, 0.42f, 0.78f, thickness * 1.5f, color);
                Line(r, 0.42f, 0.78f, 0.84f, 0.22f, thickness * 1.5f, color);
                break;
            case SpriteNames.Cross:
                Line(r, 0.2f, 0.2f, 0.8f, 0.8f, thickness * 1.5f, color);
                Line(r, 0.8f, 0.2f, 0.2f, 0.8f, thickness * 1.5f, color);
                break;
            case SpriteNames.ArrowLeft:
                // Corners run tip, lower right, upper right. Swapping two of them reverses the
                // winding, and the arrow is culled.
                Triangle(r, (0.25f, 0.5f), (0.75f, 0.85f), (0.75f, 0.15f), color);
                break;
            case SpriteNames.ArrowRight:
                Triangle(r, (0.75f, 0.5f), (0.25f, 0.15f), (0.25f, 0.85f), color);
                break;
            case SpriteNames.ArrowUp:
                Triangle(r, (0.5f, 0.25f), (0.15f, 0.75f), (0.85f, 0.75f), color);
                break;
            case SpriteNames.ArrowDown:
                Triangle(r, (0.5f, 0.75f), (0.85f, 0.25f), (0.15f, 0.25f), color);
                break;
            case SpriteNames.Gradient:
                // The lower colour has half of each channel but the same alpha, so (200, 100, 50)
                // fades to (100, 50, 25) without becoming more transparent.
                var dark = new Color((byte)(color.R / 2), (byte)(color.G / 2), (byte)(color.B / 2), color.A);
                Raylib_cs.Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), color, dark);
                break;
            default:
                // Takes a null sprite, an unknown name and an image file that did not load, so
                // such an image still shows as a tinted block.
                Raylib_cs.Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    private static void Line(Rect r, float x0, float y0, float x1, float y1, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawLineEx(At(r, x0, y0), At(r, x1, y1), thickness, color);

    // raylib wants triangle corners counter-clockwise on screen.
    private static void Triangle(Rect r, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c, Color color) =>
        Raylib_cs.Raylib.DrawTriangle(At(r, a.X, a.Y), At(r, b.X, b.Y), At(r, c.X, c.Y), color);

    /// <summary>
    /// Maps fractions of the rect to UI space: (0, 0) is the top-left corner and (1, 1) the
    /// bottom-right, so glyphs stretch with the rect.
    /// </summary>
    private static Vector2 At(Rect r, float fx, float fy) => new(r.X + (r.Width * fx), r.Y + (r.Height * fy));

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
