using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A check box: a click flips <see cref="IsOn"/>. The widget's rect is the box; the
/// <see cref="Label"/> sits to its right and is clickable too.</summary>
public class Toggle : Selectable
{
    private bool _isOn;

    public Toggle(string name = "", string label = "", bool isOn = false) : base(name)
    {
        Sprite = SpriteNames.Rounded;
        Checkmark = Add(new Image(name + "Check")
        {
            Sprite = SpriteNames.Check,
            Color = new Color4(0.1f, 0.1f, 0.12f, 1f),
            RaycastTarget = false,
            Layout = RectLayout.Stretch(4, 4, 4, 4),
        });
        Label = Add(new Text(name + "Label", label)
        {
            Alignment = TextAlignment.Left,
            Wrap = false,
            RaycastTarget = true,
            Layout = RectLayout.Fixed(Anchors.Right, new Vector2(10, 0), new Vector2(300, 40), Anchors.Left),
        });
        SetIsOnWithoutNotify(isOn);
    }

    public Image Checkmark { get; }

    public Text Label { get; }

    /// <summary>Setting a different value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark.Active = value;
    }

    protected override void OnClick() => IsOn = !IsOn;
}
