using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Keeps a screen-space widget over this object's place on the screen (the build and upgrade menus
/// follow the anchor the menu controller moves to the selected node). Screen canvases take the pointer;
/// world canvases do not, so menus with buttons stay on the screen canvas.
/// </summary>
public sealed class WidgetFollower : Behaviour
{
    /// <summary>The widget placed over the object; its layout must be a fixed size pinned to the top-left.</summary>
    public Widget? Target;

    /// <summary>Offset from the object's screen point in reference units (y down).</summary>
    public Vector2 Offset;

    /// <summary>World points the widget should not hide (the lanes); when set, the widget goes beside the
    /// object on the side that hides fewest of them, clear of <see cref="TowerSize"/>.</summary>
    public Vector3[] Avoid = [];

    /// <summary>World size around the object to keep clear: half width, height, depth.</summary>
    public Vector3 TowerSize = new(3f, 9f, 3f);

    private readonly List<Vector2> _avoid = [];
    private int _side;

    protected override void LateUpdate()
    {
        Camera? cam = Camera.MainOf(Host);
        Canvas? canvas = Target?.Canvas;
        if (Target == null || cam == null || canvas == null || !Target.Active)
        {
            return;
        }

        Vector3 screen = cam.WorldToScreenPoint(Transform.Position);
        float scale = canvas.ScaleFactor;
        if (scale <= 0f || screen.Z <= 0f)
        {
            return;
        }

        // Screen points have their origin bottom-left; the widget tree is laid out from the top-left.
        Vector2 ui = new Vector2(screen.X, Host.Screen.Height - screen.Y) / scale;
        Vector2 size = Target.Layout.Size;
        Vector2 pivot = Target.Layout.Pivot;
        Vector2 min = ui + Offset - (pivot * size);
        if (Avoid.Length > 0)
        {
            min = Beside(cam, ui, size, scale);
        }

        Target.Layout.OffsetMin = min;
        Target.Layout.OffsetMax = min + size;
    }

    private Vector2 Beside(Camera cam, Vector2 ui, Vector2 size, float scale)
    {
        _avoid.Clear();
        foreach (Vector3 point in Avoid)
        {
            Vector3 p = cam.WorldToScreenPoint(point);
            if (p.Z > 0f)
            {
                _avoid.Add(new Vector2(p.X, Host.Screen.Height - p.Y) / scale);
            }
        }

        // The tower's extent on the screen: its top and a side point projected like the node.
        Vector3 top = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, TowerSize.Y, 0f));
        Vector3 side = cam.WorldToScreenPoint(Transform.Position + new Vector3(TowerSize.X, 0f, 0f));
        Vector3 near = cam.WorldToScreenPoint(Transform.Position - new Vector3(0f, 0f, TowerSize.Z));
        float height = MathF.Max(0f, (top.Y - cam.WorldToScreenPoint(Transform.Position).Y) / scale);
        float half = MathF.Abs(side.X - (ui.X * scale)) / scale;
        float depth = MathF.Max(0f, ((Host.Screen.Height - near.Y) / scale) - ui.Y);
        Vector2 screen = new Vector2(Host.Screen.Width, Host.Screen.Height) / scale;
        (Vector2 min, int chosen) = MenuPlacement.Choose(ui, size, screen, new Vector3(half, height, depth), _avoid, _side);
        _side = chosen;
        return min;
    }
}
