using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>Settings of one chest template: its kind, name, picture, card count and unlock duration.</summary>
public sealed class CrateSystem : Behaviour
{
    /// <summary>The chest kind stored in a slot when this template is won.</summary>
    public int ID;

    /// <summary>Display name.</summary>
    public new string Name = "";

    /// <summary>Picture (sprite name).</summary>
    public string _Image = "";

    /// <summary>Tint of the picture.</summary>
    public Color4 Tint = Color4.White;

    /// <summary>The chest picture whose fill shows the unlock progress.</summary>
    public Image? _LoadingImage;

    /// <summary>Number of cards announced in the info panel.</summary>
    public int _Amount;

    /// <summary>Unlock duration.</summary>
    public int hours, minutes, seconds;

    /// <summary>A fresh picture widget of this chest with its name under it, for panels that show it.</summary>
    public Image CreateIcon(RectLayout layout)
    {
        var icon = new Image(Name) { Sprite = _Image, Color = Tint, Layout = layout };
        icon.Add(new Text(Name + "Name", Name)
        {
            FontSize = 16,
            Alignment = TextAlignment.Center,
            Wrap = false,
            Layout = RectLayout.Fixed(Anchors.Bottom, new System.Numerics.Vector2(0, 12), new System.Numerics.Vector2(200, 22), Anchors.Top),
        });
        return icon;
    }
}
