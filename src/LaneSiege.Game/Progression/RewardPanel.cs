using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>
/// Draws a chest's rewards (gold, diamonds and two or four card piles), grants them at once, and reveals them
/// one by one three seconds later: the panel, the gold, the diamonds, then each pile every half second.
/// </summary>
public sealed class RewardPanel : Behaviour
{
    /// <summary>Seconds from the opening to the first reveal.</summary>
    public const float RevealDelay = 3f;

    /// <summary>Seconds between two reveals.</summary>
    public const float RevealInterval = 0.5f;

    public string Zeny = "";
    public string Dia = "";

    /// <summary>Unit pictures by catalogue index.</summary>
    public string[] ATKimgs = new string[6];
    public string[] DEFimgs = new string[6];
    public Widget? TopPanel;
    public Widget? BotPanel;

    /// <summary>A reward tile: a picture and a "+amount" text.</summary>
    public Func<string, string, Widget> UnitImage = static (sprite, text) => new Image("Tile") { Sprite = sprite };

    /// <summary>The reward panel, shown first.</summary>
    public Widget? RewardP;

    /// <summary>Tiles: 0 gold, 1 diamonds, 2 to 5 card piles.</summary>
    public Widget?[] UnitRewards = new Widget?[6];
    public float Timer;
    public int WaitSec;
    public string[] UnitSet = new string[4];
    public bool IsLow;
    public string[] CardType = [];
    public int[] CardAmount = [];
    public int Amount;
    public int CountRewards;
    public int ATKindexSpecial = -1;
    public int DEFindexSpecial = -1;
    public int ZenyAmount;
    public int DiaAmount;

    /// <summary>Grants gold, diamonds and the piles (the menu controller's write).</summary>
    public Action<int, int, int[], string[]> AddUnitCards = static (_, _, _, _) => { };

    /// <summary>The stage that returns to the menu.</summary>
    public CrateOpenManager? Stage;

    /// <summary>The camera animator moved out again when the panel closes.</summary>
    public Animator? MovementCam;


    /// <summary>Whether every item has been revealed.</summary>
    public bool IsRevealed => WaitSec >= Steps && CardAmount.Length > 0;

    private int Steps => IsLow ? 5 : 7;

    /// <summary>A special chest: the two largest piles go to the chosen units.</summary>
    public void SetReward(int _Amount, bool _IsLow, int _AtkIndex, int _DefIndex)
    {
        ATKindexSpecial = _AtkIndex;
        DEFindexSpecial = _DefIndex;
        Begin(_Amount, _IsLow, true);
    }

    /// <summary>An ordinary chest.</summary>
    public void SetReward(int _Amount, bool _IsLow) => Begin(_Amount, _IsLow, false);

    private void Begin(int amount, bool isLow, bool isSpecial)
    {
        Amount = amount;
        IsLow = isLow;
        SetCardAmount(isSpecial);
    }

    /// <summary>Splits the cards into piles, then the currency, the units, the grant and the reveal.</summary>
    public void SetCardAmount(bool _IsSpecial)
    {
        CountRewards = IsLow ? 2 : 4;
        CardAmount = ChestRewards.Piles(Host.Random, Amount, IsLow, _IsSpecial);
        Amount = CardAmount[^1];
        SetCurrency();
        SetUnits(_IsSpecial);
        AddUnitCards(ZenyAmount, DiaAmount, CardAmount, CardType);
        Invoke(OpenPanel, RevealDelay);
    }

    /// <summary>Gold and diamonds, and their two tiles.</summary>
    public void SetCurrency()
    {
        (ZenyAmount, DiaAmount) = ChestRewards.Currency(Host.Random, Amount, IsLow);
        UnitRewards[0] = Tile(TopPanel, Zeny, ZenyAmount);
        UnitRewards[1] = Tile(TopPanel, Dia, DiaAmount);
    }

    /// <summary>The unit of every pile and its tile.</summary>
    public void SetUnits(bool IsSpecial)
    {
        CardType = ChestRewards.Units(Host.Random, CountRewards, IsLow, IsSpecial, ATKindexSpecial, DEFindexSpecial);
        for (var i = 0; i < CountRewards; i++)
        {
            UnitSet[i] = Picture(CardType[i]);
            var row = i == 0 && !IsLow ? TopPanel : BotPanel;
            UnitRewards[i + 2] = Tile(row, UnitSet[i], CardAmount[i]);
        }
    }

    /// <summary>Starts the reveal.</summary>
    public void OpenPanel() => StartRoutine(Reveal());

    /// <summary>The panel's close button: removes the chest and the tiles and returns to the menu shortly after.</summary>
    public void CloseReward()
    {
        var trigger = GetComponent<CrateTriggerScript>();
        if (trigger?.CurrentCrate is { } crate)
            Destroy(crate);
        if (trigger is not null)
            trigger.CurrentCrate = null;
        for (var i = 0; i < UnitRewards.Length; i++)
        {
            if (UnitRewards[i] is { } tile)
                tile.Parent?.Remove(tile);
            UnitRewards[i] = null;
        }

        RewardP?.SetActive(false);
        MovementCam?.SetBool("IsOpen", false);
        CancelInvoke(nameof(OpenPanel));
        StopAllRoutines();
        CardAmount = [];
        Invoke(Reset, 0.3f);
    }

    /// <summary>Back to the menu.</summary>
    public void Reset() => Stage?.InitChestOpening(false, -1);

    private IEnumerator Reveal()
    {
        Timer = 0f;
        WaitSec = 0;
        var items = new Widget?[] { RewardP, UnitRewards[0], UnitRewards[1], UnitRewards[2], UnitRewards[3], UnitRewards[4], UnitRewards[5] };
        while (WaitSec < Steps)
        {
            if (Timer > RevealInterval)
            {
                Timer = 0f;
                items[WaitSec]?.SetActive(true);
                WaitSec++;
            }

            Timer += Time.DeltaTime;
            yield return null;
        }
    }

    private string Picture(string key)
    {
        var unit = key[3] - '1';
        return key.StartsWith("atk", StringComparison.Ordinal) ? ATKimgs[unit] : DEFimgs[unit];
    }

    private Widget Tile(Widget? row, string sprite, int amount)
    {
        var tile = UnitImage(sprite, "+" + amount.ToString(CultureInfo.InvariantCulture));
        tile.Active = false;
        row?.Add(tile);
        return tile;
    }
}
