/*
 * Checks that one unit catalogue stays in charge, that EffectBlueprint picks effects by key, and
 * that blueprint prices are taken from the catalogue.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class CatalogueTests
{
    [Fact]
    public void A_second_catalogue_destroys_itself_and_the_first_keeps_serving()
    {
        var w = new BattleWorld();
        var first = DefineUnitsStats.instance;
        // BattleWorld has already ensured a catalogue, so this one is the second. Its removal is
        // checked after a step.
        var second = w.Spawn<DefineUnitsStats>("Second");
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, DefineUnitsStats.instance);
    }

    [Fact]
    public void Wind_up_effects_follow_the_exact_keys_and_repeat_the_last_match()
    {
        var w = new BattleWorld();
        var fx = w.Spawn<EffectBlueprint>("Effects");
        Template T(string n) => new(n, () => new SceneObject(n));
        fx.KatealFX = T("Kateal");
        fx.IlaFX = T("Ila");
        fx.IlaE2FX = T("IlaE2");
        fx.CatrynFX = T("Catryn");

        // With no earlier match there is nothing to repeat, so an unmatched key gives null.
        Assert.Null(fx.GetDelayFX(0.5f));
        // The order of the keys matters because the blueprint remembers its last match: 0.5
        // repeats Kateal and 3 repeats Catryn. Keys 1.1 and 1.11 select different effects, so a
        // tolerance of 0.01 would be too wide.
        var seen = new[] { 0.7f, 0.5f, 1.1f, 1.11f, 2.2f, 3f }.Select(k => fx.GetDelayFX(k)?.Name).ToList();
        Assert.Equal(["Kateal", "Kateal", "Ila", "IlaE2", "Catryn", "Catryn"], seen);
    }

    [Fact]
    public void Blueprint_prices_come_from_the_catalogue_stages_whatever_the_level()
    {
        var attackers = BattleWorld.Six<ATKunitStats>(12.9f, 100, 10, 5, 10, 0);
        var defenders = BattleWorld.Six<DEFunitStats>(75, 10, 20, 1, 0);
        // With growth on the price and level 9 units, a price that took the level into account
        // would rise above 75. The attackers' 12.9 becomes 12 because fractions are cut.
        foreach (var d in defenders)
            d.Multipli = [1f, 0, 0, 0, 0];
        var w = new BattleWorld(attackers: attackers, defenders: defenders);
        w.Spawn<SpawnerStats>("Spawner").UnitLvl = [9, 9, 9, 9, 9, 9];
        w.Spawn<DefenderStats>("Defender").UnitLvl = [9, 9, 9, 9, 9, 9];
        w.Step();
        Assert.Equal([12, 12, 12], SpawnerStats.Enemys[3].cost);
        Assert.Equal([75, 75, 75], DefenderStats.Weapons[5].cost);
        Assert.Equal(37, DefenderStats.Weapons[5].GetSellAmount());
    }
}
