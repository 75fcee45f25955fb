using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A background rectangle that groups widgets and blocks the pointer from what lies behind it.</summary>
public class Panel : Image
{
    public Panel(string name = "") : base(name)
    {
        Sprite = SpriteNames.Rounded;
        Color = new Color4(0.08f, 0.1f, 0.14f, 0.9f);
    }
}
