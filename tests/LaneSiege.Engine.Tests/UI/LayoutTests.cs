/*
 * Checks the geometry of the UI: anchored rectangles, layout groups, line breaking and alignment
 * of text, and the mapping of sprite names to paths. The layout tests build widgets on a fixture
 * canvas and read ScreenRect with no step in between, so rectangles must be up to date as soon as
 * they are asked for. Coordinates start at the top left and y grows downwards. Expected numbers
 * are worked out by hand from the layout values.
 */
using System.Numerics;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Tests.UI;

public class LayoutTests
{
    // A top-right fixed button, a bottom-stretched bar and a centred panel, at the reference size, at
    // twice it, and in wider and taller windows (scale 1: the stretch grows, the centre moves).
    [Theory]
    [InlineData(1280, 720, 1060, 20, 200, 60, 10, 650, 1260, 60, 540, 260, 200, 200)]
    [InlineData(2560, 1440, 2120, 40, 400, 120, 20, 1300, 2520, 120, 1080, 520, 400, 400)]
    [InlineData(1920, 720, 1700, 20, 200, 60, 10, 650, 1900, 60, 860, 260, 200, 200)]
    [InlineData(1280, 1440, 1060, 20, 200, 60, 10, 1370, 1260, 60, 540, 620, 200, 200)]
    public void Anchors_and_offsets_scale_with_the_screen(
        int width, int height,
        float bx, float by, float bw, float bh,
        float sx, float sy, float sw, float sh,
        float px, float py, float pw, float ph)
    {
        // The scale is the smaller of the two ratios to 1280 by 720: 2 for 2560 by 1440, but 1 for
        // 1920 by 720 and for 1280 by 1440.
        var f = new UiFixture(width, height);
        var canvas = f.AddCanvas();
        // The offset is measured from the top right corner: 1280 - 20 - 200 gives x 1060, and at
        // scale 2 it is 2560 - 40 - 400 = 2120.
        var button = canvas.Root.Add(new Button("Close") { Layout = RectLayout.Fixed(Anchors.TopRight, new Vector2(-20, 20), new Vector2(200, 60)) });
        // Stretches between side margins of 10, so its width is 1280 - 20 = 1260. Its top is 720 -
        // 10 - 60 = 650.
        var bar = canvas.Root.Add(new Image("Bar") { Layout = RectLayout.Row(1, -10, 60, left: 10, right: 10) });
        var panel = canvas.Root.Add(new Panel("Panel") { Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(200, 200)) });

        Assert.Equal(new Rect(bx, by, bw, bh), Round(button.ScreenRect));
        Assert.Equal(new Rect(sx, sy, sw, sh), Round(bar.ScreenRect));
        Assert.Equal(new Rect(px, py, pw, ph), Round(panel.ScreenRect));
    }

    [Fact]
    public void Layout_groups_place_active_children_in_order()
    {
        var f = new UiFixture();
        var root = f.AddCanvas().Root;
        // The padding leaves 300 - 10 - 10 = 280 for the width, which replaces the children's own
        // 100. Heights are kept, so the second button starts at 20 + 40 + 5 = 65.
        var column = root.Add(new VerticalLayout("Column")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(300, 400)),
            Padding = new Insets(10, 20, 10, 0),
            Spacing = 5,
        });
        var first = column.Add(new Button("First") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(100, 40)) });
        // If this inactive child took up space, its height of 999 would push the second button far
        // down.
        column.Add(new Button("Hidden") { Active = false, Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(100, 999)) });
        var second = column.Add(new Button("Second") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(100, 60)) });

        // The children need 100 + 10 + 80 = 190 of 500 and are centred across: 400 + 155 = 555 for
        // the first, 665 for the second. Their height is stretched from 10 to the row's 50.
        var row = root.Add(new HorizontalLayout("Row")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(400, 0), new Vector2(500, 50)),
            Spacing = 10,
            ChildAlignment = TextAlignment.Top,
        });
        var r1 = row.Add(new Image("R1") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(100, 10)) });
        var r2 = row.Add(new Image("R2") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(80, 10)) });

        // Three columns take 3 * 100 + 2 * 10 = 320 of the 350, and a fourth would need 430. The
        // fourth cell therefore wraps to y 450 + 50 + 5 = 505.
        var grid = root.Add(new GridLayout("Grid")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(0, 450), new Vector2(350, 300)),
            CellSize = new Vector2(100, 50),
            CellSpacing = new Vector2(10, 5),
        });
        var cells = Enumerable.Range(0, 4).Select(i => grid.Add(new Image("Cell" + i))).ToArray();

        Assert.Equal(new Rect(10, 20, 280, 40), first.ScreenRect);
        Assert.Equal(new Rect(10, 65, 280, 60), second.ScreenRect);
        Assert.Equal(new Rect(555, 0, 100, 50), r1.ScreenRect);
        Assert.Equal(new Rect(665, 0, 80, 50), r2.ScreenRect);
        Assert.Equal(3, grid.ColumnsFor(350, 1));
        Assert.Equal(new Rect(220, 450, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new Rect(0, 505, 100, 50), cells[3].ScreenRect);

        // Drawing order lists what the renderer draws, with the same rects.
        var drawn = new List<WidgetRect>();
        var canvas = root.Canvas!;
        canvas.CollectVisible(drawn);
        Assert.DoesNotContain(drawn, d => d.Widget.Name == "Hidden");
        // Single also fails if the button is listed twice.
        Assert.Equal(second.ScreenRect, drawn.Single(d => d.Widget == second).Rect);
    }

    [Theory]
    [InlineData("Hello world", 200, TextAlignment.TopLeft, new[] { "Hello world" }, new[] { 0f }, new[] { 0f })]
    [InlineData("Hello wide world", 45, TextAlignment.TopLeft, new[] { "Hello", "wide", "world" }, new[] { 0f, 0f, 0f }, new[] { 0f, 12f, 24f })]
    [InlineData("abcdefghijklmnop", 50, TextAlignment.TopLeft, new[] { "abcdefghij", "klmnop" }, new[] { 0f, 0f }, new[] { 0f, 12f })]
    [InlineData("one\ntwo", 200, TextAlignment.Center, new[] { "one", "two" }, new[] { 92.5f, 92.5f }, new[] { 38f, 50f })]
    [InlineData("end", 200, TextAlignment.BottomRight, new[] { "end" }, new[] { 185f }, new[] { 88f })]
    [InlineData("someone@example.org", 50, TextAlignment.TopLeft, new[] { "someone@example.org" }, new[] { 0f }, new[] { 0f }, false)]
    [InlineData("someone@example.org", 50, TextAlignment.TopLeft, new[] { "xample.org" }, new[] { 0f }, new[] { 0f }, false, true)]
    public void Text_wraps_and_aligns_in_its_rect(
        string content, float width, TextAlignment alignment, string[] lines, float[] xs, float[] ys, bool wrap = true, bool keepEnd = false)
    {
        var f = new UiFixture();
        var text = f.AddCanvas().Root.Add(new Text("T", content)
        {
            FontSize = 10,
            Alignment = alignment,
            Wrap = wrap,
            KeepEndVisible = keepEnd,
            Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(width, 100)),
        });
        var output = new List<TextLine>();
        // Two centred lines are 24 high and start at (100 - 24) / 2 = 38; a line of three
        // characters starts at (200 - 15) / 2 = 92.5. Without wrapping, the text runs past its
        // rect on one line, unless KeepEndVisible cuts it to the last 10 characters that fit.
        text.LayoutLines(new MonospaceTextMeasurer(0.5f, 1.2f), output);

        Assert.Equal(lines, output.Select(l => l.Content));
        Assert.Equal(xs, output.Select(l => MathF.Round(l.Position.X, 2)));
        Assert.Equal(ys, output.Select(l => MathF.Round(l.Position.Y, 2)));
    }

    [Theory]
    [InlineData("rounded", null)]
    [InlineData("", null)]
    [InlineData("units/atk1", "sprites/units/atk1.png")]
    [InlineData("chest_gold-2", "sprites/chest_gold-2.png")]
    [InlineData("../secret", null)]
    [InlineData("units/../../x", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("c:\\x", null)]
    [InlineData("units//x", null)]
    public void Sprite_names_map_to_safe_file_paths(string name, string? expected)
    {
        // Parent segments, a leading slash, a drive prefix and empty segments are refused wherever
        // they occur in these cases. A refusal leaves the path empty, not null, so callers must go
        // by the return value.
        var ok = SpriteNames.TryGetFilePath(name, out var path);
        Assert.Equal(expected is not null, ok);
        Assert.Equal(expected ?? "", path);
    }

    /// <summary>
    /// Takes out float noise from scaling, so that rectangles can be compared for exact equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
