using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>A unit's health bar: a world-space canvas above it with a pale trailing bar behind the fill.</summary>
public static class HealthBar
{
    public static SceneObject Build(SceneObject unit, float height, out Image fill, out Image trail)
    {
        var holder = new SceneObject("HealthBar");
        holder.Transform.SetParent(unit.Transform, keepWorld: false);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Large enough to read a hit from full zoom-out.
        canvas.Size = new Vector2(100f, 16f);
        canvas.WorldScale = 0.05f;
        canvas.Root.Add(new Image("Back") { Color = new Color4(0.1f, 0.1f, 0.1f, 0.85f) });
        trail = canvas.Root.Add(new Image("White") { Color = new Color4(1f, 1f, 1f, 0.8f), FillMethod = FillMethod.Horizontal, Layout = RectLayout.Stretch(2, 2, 2, 2) });
        fill = canvas.Root.Add(new Image("Fill") { Color = EnemyWay.BarColor(1f), FillMethod = FillMethod.Horizontal, Layout = RectLayout.Stretch(2, 2, 2, 2) });
        holder.AddComponent<Animator>();
        holder.AddComponent<BarCloser>();
        return holder;
    }
}
