using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A rectangle drawn with a sprite (see <see cref="SpriteNames"/>) tinted by a colour, optionally
/// only partly filled (progress and health bars). Catches the pointer by default.</summary>
public class Image : Widget
{
    private float _fillAmount = 1f;

    public Image(string name = "") : base(name) => RaycastTarget = true;

    /// <summary>Sprite name; null or empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of the image is shown, 0 to 1 (values outside are clamped; NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour to draw with, after any state tint.</summary>
    public virtual Color4 DisplayColor => Color;

    /// <summary>The part of <paramref name="rect"/> to draw for a horizontal or vertical fill; the whole
    /// rect for a radial fill (draw a sector of <see cref="FillAmount"/> × 360 degrees instead).</summary>
    public Rect FilledRect(Rect rect) => FillMethod switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * FillAmount },
        FillMethod.Vertical => new Rect(rect.X, rect.Y + (rect.Height * (1 - FillAmount)), rect.Width, rect.Height * FillAmount),
        _ => rect,
    };
}
