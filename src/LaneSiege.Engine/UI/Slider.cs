using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A horizontal track with a fill and a handle; pressing or dragging on it sets
/// <see cref="Value"/> from the pointer's position between <see cref="Min"/> (left) and <see cref="Max"/>
/// (right). <see cref="PointerDown"/> and <see cref="PointerUp"/> tell other controls that the slider
/// holds the finger (the battle camera stops panning meanwhile).</summary>
public class Slider : Selectable
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;

    public Slider(string name = "") : base(name)
    {
        Sprite = SpriteNames.Rounded;
        Color = new Color4(0.2f, 0.22f, 0.26f, 1f);
        Fill = Add(new Image(name + "Fill") { Sprite = SpriteNames.Rounded, Color = new Color4(0.3f, 0.6f, 0.95f, 1f), RaycastTarget = false });
        Handle = Add(new Image(name + "Handle") { Sprite = SpriteNames.Circle });
        UpdateVisuals();
    }

    /// <summary>The filled part of the track; its fill amount follows the value.</summary>
    public Image Fill { get; }

    /// <summary>The knob; it sits at the value's point of the track.</summary>
    public Image Handle { get; }

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    /// <summary>Round the value to whole numbers (a two-position switch uses 0..1 with this on).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept within <see cref="Min"/>..<see cref="Max"/>; setting a different value
    /// raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = Constrain(value);
            if (clamped == _value)
            {
                return;
            }

            _value = clamped;
            UpdateVisuals();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction from Min (0) to Max (1).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public event Action<float>? ValueChanged;

    public event Action? PointerDown;

    public event Action? PointerUp;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        UpdateVisuals();
    }

    protected override void OnPointerDown(Vector2 uiPoint)
    {
        PointerDown?.Invoke();
        SetFromPointer(uiPoint);
    }

    protected override void OnDrag(Vector2 uiPoint) => SetFromPointer(uiPoint);

    protected override void OnPointerUp(Vector2 uiPoint) => PointerUp?.Invoke();

    private void SetFromPointer(Vector2 uiPoint)
    {
        var rect = ScreenRect;
        if (rect.Width > 0)
        {
            NormalizedValue = (uiPoint.X - rect.X) / rect.Width;
        }
    }

    private float Constrain(float value)
    {
        if (float.IsNaN(value))
        {
            value = _min;
        }

        var (lo, hi) = _min <= _max ? (_min, _max) : (_max, _min);
        value = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(value, MidpointRounding.AwayFromZero) : value;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        Fill.FillAmount = n;
        Handle.Layout = RectLayout.Fixed(new Vector2(n, 0.5f), Vector2.Zero, new Vector2(28, 28), Anchors.Center);
    }
}
