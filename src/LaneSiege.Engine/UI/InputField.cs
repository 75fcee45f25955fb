using System.Text;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A one-line text box. A press focuses it; while focused, typed characters are appended,
/// Backspace deletes the last character, Enter raises <see cref="Submitted"/> and ends the editing, and
/// Tab moves the focus to the next input field of the canvas. The shown text is masked for passwords and
/// replaced by the placeholder while empty.</summary>
public class InputField : Selectable
{
    private string _text = "";

    public InputField(string name = "", string placeholder = "") : base(name)
    {
        Sprite = SpriteNames.Rounded;
        Color = new Color4(0.95f, 0.95f, 0.97f, 1f);
        TextDisplay = Add(new Text(name + "Text")
        {
            Color = new Color4(0.08f, 0.08f, 0.1f, 1f),
            Alignment = TextAlignment.Left,
            Wrap = false,
            KeepEndVisible = true,
            Layout = RectLayout.Stretch(12, 0, 12, 0),
        });
        PlaceholderDisplay = Add(new Text(name + "Placeholder", placeholder)
        {
            Color = new Color4(0.45f, 0.45f, 0.5f, 1f),
            Alignment = TextAlignment.Left,
            Wrap = false,
            Layout = RectLayout.Stretch(12, 0, 12, 0),
        });
        Refresh();
    }

    /// <summary>The child that shows the (masked) text.</summary>
    public Text TextDisplay { get; }

    /// <summary>The child that shows the placeholder while the text is empty.</summary>
    public Text PlaceholderDisplay { get; }

    /// <summary>The text; setting a different value raises <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var limited = Limit(value ?? "");
            if (limited == _text)
            {
                return;
            }

            _text = limited;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder
    {
        get => PlaceholderDisplay.Content;
        set => PlaceholderDisplay.Content = value;
    }

    /// <summary>Shows <see cref="MaskCharacter"/> for each character instead of the text.</summary>
    public bool IsPassword
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>True while the field holds the keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        Refresh();
    }

    protected override bool IsSelected => IsFocused;

    /// <summary>Applies typed characters from <paramref name="start"/> on; stops after an Enter or a Tab
    /// (given in <paramref name="stop"/>) and returns the index after the last character used.</summary>
    internal int ApplyTyped(string typed, int start, out char stop)
    {
        var builder = new StringBuilder(_text);
        stop = '\0';
        var i = start;
        while (i < typed.Length)
        {
            var c = typed[i++];
            if (c == '\b')
            {
                if (builder.Length > 0)
                {
                    var cut = builder.Length >= 2 && char.IsSurrogatePair(builder[^2], builder[^1]) ? 2 : 1;
                    builder.Length -= cut;
                }
            }
            else if (c is '\n' or '\r' or '\t')
            {
                stop = c == '\t' ? '\t' : '\n';
                break;
            }
            else if (!char.IsControl(c) && (CharacterLimit <= 0 || builder.Length < CharacterLimit))
            {
                builder.Append(c);
            }
        }

        Text = builder.ToString();
        if (stop == '\n')
        {
            Submitted?.Invoke(_text);
        }

        return i;
    }

    private string Limit(string value) =>
        CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void Refresh()
    {
        TextDisplay.Content = IsPassword ? new string(MaskCharacter, _text.Length) : _text;
        PlaceholderDisplay.Active = _text.Length == 0;
    }
}
