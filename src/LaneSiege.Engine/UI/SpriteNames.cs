namespace LaneSiege.Engine.UI;

/// <summary>The sprite vocabulary. A sprite is a name the renderer maps to a shape it draws itself or to
/// an image file; the colour of the widget tints it.</summary>
/// <remarks>
/// Built-in shapes, drawn to fill the widget's rect:
/// <list type="table">
/// <item><term>"" or null</term><description>a plain filled rectangle</description></item>
/// <item><term>"rounded"</term><description>a rectangle with rounded corners</description></item>
/// <item><term>"frame"</term><description>a rectangle outline (2 px at 1280×720)</description></item>
/// <item><term>"circle"</term><description>an ellipse inscribed in the rect</description></item>
/// <item><term>"ring"</term><description>an ellipse outline</description></item>
/// <item><term>"check"</term><description>a tick mark</description></item>
/// <item><term>"cross"</term><description>an X mark</description></item>
/// <item><term>"arrow-left", "arrow-right", "arrow-up", "arrow-down"</term><description>a filled triangle pointing that way</description></item>
/// <item><term>"gradient"</term><description>a vertical gradient from the colour to the colour at half brightness</description></item>
/// </list>
/// Any other name is an image file under the resources folder: "sprites/NAME.png" (NAME may hold
/// sub-folders separated by '/'). A missing file draws as a plain rectangle so that the layout stays
/// visible. Names are checked by <see cref="TryGetFilePath"/> before they reach the file system.
/// </remarks>
public static class SpriteNames
{
    public const string Plain = "";
    public const string Rounded = "rounded";
    public const string Frame = "frame";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";
    public const string Gradient = "gradient";

    private static readonly HashSet<string> BuiltIn =
        [Rounded, Frame, Circle, Ring, Check, Cross, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Gradient];

    /// <summary>True for null, empty and the names of the built-in shapes.</summary>
    public static bool IsBuiltIn(string? name) => string.IsNullOrEmpty(name) || BuiltIn.Contains(name);

    /// <summary>The file path, relative to the resources folder, of a file sprite. Refuses built-in
    /// names and names that could leave the sprites folder (absolute paths, "..", backslashes,
    /// characters outside letters, digits, '-', '_', '.' and '/').</summary>
    public static bool TryGetFilePath(string? name, out string relativePath)
    {
        relativePath = "";
        if (IsBuiltIn(name) || name!.StartsWith('/') || name.EndsWith('/'))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.' or '/'))
            {
                return false;
            }
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment.StartsWith('.'))
            {
                return false;
            }
        }

        relativePath = "sprites/" + name + ".png";
        return true;
    }
}
