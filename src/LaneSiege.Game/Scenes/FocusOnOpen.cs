using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Gives the keyboard focus to a form's first field as its panel opens, so that a player who opens a form and
/// types at once types into it instead of into nothing. A panel that stays open keeps whatever field the player
/// chose since.
/// </summary>
public sealed class FocusOnOpen : Behaviour
{
    private readonly List<(Widget Panel, InputField Field)> _forms = [];
    private readonly List<bool> _wasOpen = [];

    /// <summary>Focuses <paramref name="field"/> each time <paramref name="panel"/> comes into view.</summary>
    public FocusOnOpen Add(Widget panel, InputField field)
    {
        _forms.Add((panel, field));
        _wasOpen.Add(false);
        return this;
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < _forms.Count; i++)
        {
            var open = _forms[i].Panel.ActiveInHierarchy;
            if (open && !_wasOpen[i])
                Host.Ui.Focus(_forms[i].Field);
            _wasOpen[i] = open;
        }
    }
}
