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
        Target.Layout.OffsetMin = min;
        Target.Layout.OffsetMax = min + size;
    }
}
