using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Menu;

/// <summary>Keeps the four menu panels where the menu camera's yaw puts them: the panel ahead fills the screen,
/// its neighbours slide in from the side they stand on while the camera turns, and a panel turned away is made
/// inactive (so it neither draws nor takes taps).</summary>
public sealed class MenuPanelRing : Behaviour
{
    /// <summary>The menu camera's transform.</summary>
    public Transform? View;

    /// <summary>Panel i+1's object (its canvas sits on it) and its content, which the ring slides.</summary>
    public SceneObject?[] Panels = new SceneObject?[4];

    public Widget?[] Contents = new Widget?[4];

    private readonly Vector2[] _baseMin = new Vector2[4];
    private readonly Vector2[] _baseMax = new Vector2[4];
    private readonly bool[] _captured = new bool[4];

    /// <summary>The horizontal offset (reference units) of a panel whose yaw is <paramref name="delta"/> degrees
    /// from the view, on a screen <paramref name="width"/> units wide.</summary>
    public static float OffsetFor(float delta, float width) => delta / MenuTurns.Step * width;

    /// <summary>Whether a panel <paramref name="delta"/> degrees from the view shows any part of itself.</summary>
    public static bool InView(float delta) => MathF.Abs(delta) < MenuTurns.Step - 0.01f;

    protected override void LateUpdate()
    {
        if (View is null)
        {
            return;
        }

        var yaw = View.EulerAngles.Y;
        for (var i = 0; i < Panels.Length; i++)
        {
            var delta = MenuTurns.Delta(yaw, MenuTurns.YawOf(i + 1));
            SceneObject? panel = Panels[i];
            var visible = InView(delta);
            if (panel is not null && panel.ActiveSelf != visible)
            {
                panel.SetActive(visible);
            }

            if (!visible || Contents[i] is not { } content)
            {
                continue;
            }

            if (!_captured[i])
            {
                _baseMin[i] = content.Layout.OffsetMin;
                _baseMax[i] = content.Layout.OffsetMax;
                _captured[i] = true;
            }

            Canvas? canvas = content.Canvas;
            var width = canvas is null ? Canvas.DefaultReferenceWidth : Host.Screen.Width / MathF.Max(canvas.ScaleFactor, 1e-3f);
            var shift = new Vector2(OffsetFor(delta, width), 0f);
            content.Layout.OffsetMin = _baseMin[i] + shift;
            content.Layout.OffsetMax = _baseMax[i] + shift;
        }
    }
}
