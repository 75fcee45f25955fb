using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Tests.UI;

/// <summary>A headless host with canvases, driven by its injected mouse and keyboard.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        ScreenSize = new Vector2(width, height);
        HostInstance = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        HostInstance.Error += e => throw new InvalidOperationException("hook failed", e);
    }

    public GameHost HostInstance { get; }

    public InjectedInputSource Source => HostInstance.Input.Injected!;

    public InputState Input => HostInstance.Input;

    public UiSystem Ui => HostInstance.Ui;

    public Vector2 ScreenSize { get; }

    public Canvas AddCanvas(int sortOrder = 0)
    {
        var obj = new SceneObject("Canvas" + sortOrder);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        HostInstance.Scenes.ActiveScene.Add(obj);
        return canvas;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => HostInstance.Step();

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
