using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>
/// One side's card collection: the in-play panel with the four units of the deck and the storage panel with
/// the other two. A tap on a card opens its upgrade panel; a storage card chosen and then an in-play card
/// tapped swap. The deck lives in the preference store and in the match context, which holds this very array.
/// </summary>
public abstract class CardCollection : Behaviour
{
    /// <summary>Index of the storage card chosen for a swap; -1 = none.</summary>
    public int TempClick = -1;
    public Widget? panelInvent;
    public Widget? panelStorage;

    /// <summary>A deck was set from outside and the cards still have to be placed.</summary>
    public bool Changed;

    /// <summary>The record whose levels and cards the cards show.</summary>
    public Func<PlayerUser?> Player = static () => null;

    /// <summary>The deck: catalogue indices of the four in-play units, in ascending card order.</summary>
    public abstract int[] Deck { get; }

    /// <summary>All cards, in catalogue order.</summary>
    public abstract UnitSlot[] Cards { get; }

    /// <summary>The side's names, keys and records.</summary>
    protected abstract CardSide Side { get; }

    protected override void Awake()
    {
        for (var n = 0; n < 4; n++)
            Deck[n] = Host.Prefs.GetInt(Key(n + 1));
        Side.Publish(Deck);
    }

    protected override void Update()
    {
        if (Changed)
        {
            Changed = false;
            foreach (var slot in Cards)
            {
                if (Array.IndexOf(Deck, slot.Index) >= 0)
                {
                    slot.IsTop = true;
                    Move(slot, panelInvent);
                }
            }

            Order(panelInvent);
        }

        var player = Player();
        var pulse = 1f + (0.05f * MathF.Sin(Time.TimeSinceStart * 8f));
        foreach (var slot in Cards)
        {
            if (slot.Card is { } card)
                card.Scale = slot.IsSelected ? new Vector2(pulse, pulse) : Vector2.One;
            if (slot.Caption is { } caption && player is not null)
                caption.Content = CaptionOf(player, slot.Index);
        }
    }

    /// <summary>A tap on a card.</summary>
    public void SelectItem(UnitSlot go)
    {
        var i = go.Index;
        if (go.Card?.Parent?.Name == Side.StorageName)
            TempClick = TempClick == i ? -1 : i;
        SetPosition(Cards[i]);
    }

    /// <summary>One card's reaction to a tap.</summary>
    public void SetPosition(UnitSlot slot)
    {
        var panel = SkillPanel.instance;
        if (slot.IsTop && TempClick < 0)
        {
            panel?.ClosePanel();
            OpenUpgrade(slot);
        }
        else if (slot.IsTop)
        {
            SwitchPanel(slot.Index);
            panel?.ClosePanel();
        }
        else
        {
            OpenUpgrade(slot);
            AnimateAll(true);
        }
    }

    /// <summary>Swaps the chosen storage card with in-play card <paramref name="SwitchIndex"/> and saves the deck.</summary>
    public void SwitchPanel(int SwitchIndex)
    {
        if (SwitchIndex < 0 || TempClick < 0 || SwitchIndex == TempClick)
            return;
        var into = Cards[TempClick];
        var outOf = Cards[SwitchIndex];
        into.IsTop = true;
        Move(into, panelInvent);
        outOf.IsTop = false;
        Move(outOf, panelStorage);
        Order(panelInvent);
        Order(panelStorage);
        var n = 1;
        foreach (var slot in Cards)
        {
            if (!slot.IsTop || n > 4)
                continue;
            Deck[n - 1] = slot.Index;
            Host.Prefs.SetInt(Key(n), slot.Index);
            n++;
        }

        TempClick = -1;
    }

    /// <summary>Starts or stops the selection animation of every card; stopping also cancels the swap choice.</summary>
    public void AnimateAll(bool IsAnimating)
    {
        foreach (var slot in Cards)
            slot.IsSelected = IsAnimating;
        if (!IsAnimating)
            TempClick = -1;
    }

    /// <summary>Sets the deck from outside; the cards are placed in the next frame.</summary>
    protected void SetPlay(int a, int b, int c, int d)
    {
        Deck[0] = a;
        Deck[1] = b;
        Deck[2] = c;
        Deck[3] = d;
        Changed = true;
    }

    /// <summary>"Lv 2 · 3/4" under a card.</summary>
    public string CaptionOf(PlayerUser player, int index)
    {
        var (level, cards) = Side.Progress(player, index + 1);
        return Caption(level, cards);
    }

    private static string Caption(int level, int cards) => level >= UpgradeRules.MaxLevel
        ? "Lv " + level.ToString(CultureInfo.InvariantCulture) + "  MAX"
        : "Lv " + level.ToString(CultureInfo.InvariantCulture) + "  " + UpgradeRules.CardText(cards, level);

    private string Key(int n) => Side.KeyPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the upgrade panel for a card's unit.</summary>
    private void OpenUpgrade(UnitSlot slot)
    {
        if (SkillPanel.instance is { } panel)
            Side.OpenUpgrade(panel, slot.Unit);
    }

    private static void Move(UnitSlot slot, Widget? panel)
    {
        if (slot.Card is not { } card || panel is null || card.Parent == panel)
            return;
        card.Parent?.Remove(card);
        panel.Add(card);
    }

    // The panels lay out their children in order: keep them in catalogue order.
    private void Order(Widget? panel)
    {
        if (panel is null)
            return;
        foreach (var slot in Cards.OrderBy(s => s.Index))
        {
            if (slot.Card is { } card && card.Parent == panel)
                card.SetAsLastSibling();
        }
    }
}
