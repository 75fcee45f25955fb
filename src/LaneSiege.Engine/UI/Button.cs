using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A pressable rectangle with a centred label; <see cref="Clicked"/> fires when a press and its
/// release both land on the button while it is interactable.</summary>
public class Button : Selectable
{
    public Button(string name = "", string label = "") : base(name)
    {
        Sprite = SpriteNames.Rounded;
        Color = new Color4(0.22f, 0.42f, 0.78f, 1f);
        Label = Add(new Text(name + "Label", label) { Alignment = TextAlignment.Center, Wrap = false });
    }

    /// <summary>The child text drawn over the button.</summary>
    public Text Label { get; }

    public event Action? Clicked;

    /// <summary>Clicks from code (tests, keyboard shortcuts): fires <see cref="Clicked"/> when the button
    /// is interactable and active, like a pointer click would.</summary>
    public void PerformClick()
    {
        if (IsInteractive)
        {
            Clicked?.Invoke();
        }
    }

    protected override void OnClick() => Clicked?.Invoke();
}
