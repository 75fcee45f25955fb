using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>
/// What tells the attacker's card collection from the defender's: the storage panel's name, the deck's
/// preference keys, where a profile record keeps the side's levels and cards, where the match context keeps
/// the deck, and which upgrade panel a card opens.
/// </summary>
/// <param name="StorageName">Name the storage panel must carry.</param>
/// <param name="KeyPrefix">The deck's preference keys, followed by 1 to 4.</param>
/// <param name="Progress">Level and cards of unit 1 to 6 in a profile record.</param>
/// <param name="Publish">Hands the deck array to the match context.</param>
/// <param name="OpenUpgrade">Opens the upgrade panel for one of the side's units.</param>
public sealed record CardSide(
    string StorageName,
    string KeyPrefix,
    Func<PlayerUser, int, (int Level, int Cards)> Progress,
    Action<int[]> Publish,
    Action<SkillPanel, UnitStats> OpenUpgrade)
{
    public static readonly CardSide Attack = new(
        "AtkStorage",
        "AtkInvent",
        static (player, unit) => (player.atkunits.GetLevel(unit), player.atkunits.GetCards(unit)),
        static deck => CrossString.AtkInvent = deck,
        static (panel, unit) => panel.InitUnitATK((ATKunitStats)unit));

    public static readonly CardSide Defence = new(
        "DefStorage",
        "DefInvent",
        static (player, unit) => (player.defunits.GetLevel(unit), player.defunits.GetCards(unit)),
        static deck => CrossString.DefInvent = deck,
        static (panel, unit) => panel.InitUnitDEF((DEFunitStats)unit));
}
