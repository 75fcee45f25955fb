using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Tests.UI;

/// <summary>Canvases, input and UI routing over an injected mouse and keyboard.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        ScreenSize = new Vector2(width, height);
        Input = new InputState(Source);
        Ui = new UiSystem(Input);
    }

    public InjectedInputSource Source { get; } = new();

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public Vector2 ScreenSize { get; }

    public Canvas AddCanvas(int sortOrder = 0)
    {
        var canvas = new Canvas { SortOrder = sortOrder, ScreenSize = ScreenSize };
        Ui.Register(canvas);
        return canvas;
    }

    /// <summary>Runs one frame's input update and UI routing.</summary>
    public void Step()
    {
        Input.BeginFrame();
        Ui.ProcessFrame();
    }

    /// <summary>The screen position (bottom-left origin) of a point of the widget, given as fractions of its rect.</summary>
    public Vector2 PointOf(Widget widget, float fx = 0.5f, float fy = 0.5f)
    {
        var rect = widget.ScreenRect;
        return new Vector2(rect.X + (rect.Width * fx), ScreenSize.Y - (rect.Y + (rect.Height * fy)));
    }

    /// <summary>Mouse press on one point and release on another, one frame each.</summary>
    public void Click(Vector2 press, Vector2? release = null)
    {
        Source.MoveMouse(press);
        Source.PressMouse();
        Step();
        Source.MoveMouse(release ?? press);
        Source.ReleaseMouse();
        Step();
    }
}
