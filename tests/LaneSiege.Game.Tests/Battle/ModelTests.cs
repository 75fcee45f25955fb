/*
 * Checks the built-in unit and tower models against the battle content, and the error the model
 * loader gives for a bad key. Kinds are taken from the content, so a new unit or tower without a
 * model fails here.
 */
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public sealed class ModelTests
{
    [Fact]
    public void Every_unit_and_tower_kind_has_its_own_model_and_each_stage_gains_parts()
    {
        var content = BattleContent.LoadBuiltIn();
        var models = UnitModels.Shared;
        // KindOf maps names to kinds, and Distinct leaves one entry for each kind.
        var kinds = content.Units.Select(u => UnitModels.KindOf(u.Name)).Concat(content.Towers.Select(t => UnitModels.KindOf(t.Name))).Distinct().ToList();
        Assert.Equal(12, kinds.Count);

        var silhouettes = new HashSet<string>();
        foreach (var kind in kinds)
        {
            Assert.True(models.TryGetValue(kind, out var model), $"no model for {kind}");
            // A part counts at stage s when MinStage <= s <= MaxStage, so a part may also
            // disappear later.
            var perStage = Enumerable.Range(0, 3).Select(s => model!.Parts.Count(p => s >= p.Part.MinStage && s <= p.Part.MaxStage)).ToArray();
            Assert.True(perStage[0] >= 3 && perStage[1] > perStage[0] && perStage[2] > perStage[1], $"{kind} parts per stage: {string.Join(", ", perStage)}");
            Assert.True(model!.StageScale[0] < model.StageScale[1] && model.StageScale[1] < model.StageScale[2], $"{kind} does not grow");
            // Sorting makes the signature independent of part order; two kinds with equal shapes
            // and sizes collide.
            var first = string.Join(";", model.Parts.Where(p => p.Part.MinStage == 0).Select(p => $"{p.Part.Kind}{p.Part.Size}").Order());
            Assert.True(silhouettes.Add(first), $"{kind} has the same parts as another kind");
        }
    }

    [Fact]
    public void Model_files_reject_unknown_keys_with_their_line()
    {
        // Colour stands on the fifth line of this text, hence the "5" below.
        var e = Assert.Throws<ContentException>(() => UnitModels.Load("Ila:\n    Scale: 1\n    Legs:\n        Kind: Cube\n        Colour: #ffffff\n"));
        Assert.Contains("5", e.Message, StringComparison.Ordinal);
        Assert.Contains("Colour", e.Message, StringComparison.Ordinal);
    }
}
