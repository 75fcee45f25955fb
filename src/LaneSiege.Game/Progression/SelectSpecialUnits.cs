using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>The unit choice of a special chest: one attacker and one defender unit; the submit button shows once both are chosen.</summary>
public sealed class SelectSpecialUnits : Behaviour
{
    public Color4 DefaultColor = new(0.55f, 0.58f, 0.65f, 1f);
    public Color4 SelectedColor = Color4.White;

    /// <summary>The attacker unit buttons, in catalogue order.</summary>
    public Image?[] ATKunits = new Image?[6];

    /// <summary>The defender unit buttons, in catalogue order.</summary>
    public Image?[] DEFunits = new Image?[6];
    public Button? SubmitB;
    public int _SelectedAtkIndex = -1;
    public int _SelectedDefIndex = -1;

    public void SelectATK(int _Index) => Select(ATKunits, ref _SelectedAtkIndex, _Index);

    public void SelectDEF(int _Index) => Select(DEFunits, ref _SelectedDefIndex, _Index);

    /// <summary>Shows the submit button once both units are chosen.</summary>
    public void CheckBothSet()
    {
        if (_SelectedAtkIndex >= 0 && _SelectedDefIndex >= 0)
            SubmitB?.SetActive(true);
    }

    /// <summary>Nothing chosen, the submit button hidden, every button in its default tint.</summary>
    public void ResetAll()
    {
        _SelectedAtkIndex = -1;
        _SelectedDefIndex = -1;
        SubmitB?.SetActive(false);
        foreach (var b in ATKunits.Concat(DEFunits))
        {
            if (b is not null)
                b.Color = DefaultColor;
        }
    }

    private void Select(Image?[] buttons, ref int selected, int index)
    {
        if (index == selected || index < 0 || index >= buttons.Length)
            return;
        if (buttons[index] is { } chosen)
            chosen.Color = SelectedColor;
        if (selected >= 0 && buttons[selected] is { } before)
            before.Color = DefaultColor;
        selected = index;
        CheckBothSet();
    }
}
