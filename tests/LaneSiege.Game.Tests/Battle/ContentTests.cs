/*
 * Checks the built-in battle content and the loader that reads it. ContentFile.Parse turns text
 * into blocks and ContentBinder.Bind turns a block into a typed record; BattleContent.LoadBuiltIn
 * delivers the finished set. BattleTemplates.RegisterAll then has to run before a host can build
 * templates by name.
 */
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class ContentTests
{
    [Fact]
    public void Built_in_content_loads_and_covers_every_unit_kind()
    {
        var c = BattleContent.LoadBuiltIn();
        Assert.Equal(6, c.Attackers.Length);
        Assert.Equal(6, c.Defenders.Length);
        // Six kinds with three stages each make 18, for units and towers alike.
        Assert.Equal(18, c.Units.Count);
        Assert.Equal(18, c.Towers.Count);

        // One healer, one guard, one charger; the rest shoot.
        var firstStages = c.Units.Where(u => u.EvoStage == 0).ToList();
        Assert.Single(firstStages, u => u.Heal is not null);
        Assert.Single(firstStages, u => u.AttackType == 1);
        Assert.Single(firstStages, u => u.AttackType == 2);
        // Four, one and one already make six, so the healer is also counted under one of the
        // attack types.
        Assert.Equal(4, firstStages.Count(u => u.AttackType == 0));
        // UnitIndex is used as a position in Attackers, so the unit templates and the catalogue
        // have to keep the same order.
        Assert.All(firstStages.Where(u => u.Heal is not null), u => Assert.Equal(6, c.Attackers[u.UnitIndex].StatsE1.Length));

        // Towers that seek, splash, pierce and slow, a laser and a two-sided one.
        var shots = c.Projectiles.ToDictionary(p => p.Name);
        // A projectile name used twice fails while the dictionary is built, and a tower naming an
        // unknown projectile fails at the lookup here, before the assertions run.
        var towerShots = c.Towers.Where(t => t.EvoStage == 0).Select(t => (t, p: shots[t.bulletPref])).ToList();
        Assert.Contains(towerShots, x => !x.p.Pierce && x.p.aoeRadius == 0 && !x.p.IsSlowing && !x.t.useLaser && !x.t.TwoSided);
        Assert.Contains(towerShots, x => x.p.aoeRadius > 0 && x.p.AOE && !x.p.IsSlowing);
        Assert.Contains(towerShots, x => x.p.Pierce);
        Assert.Contains(towerShots, x => x.p.IsSlowing);
        Assert.Contains(towerShots, x => x.t.useLaser);
        Assert.Contains(towerShots, x => x.t.TwoSided && x.t.Muzzles.Length == 2);
    }

    [Fact]
    public void Map_lies_under_the_camera_view_with_lanes_meeting_at_one_end()
    {
        var map = BattleContent.LoadBuiltIn().PvpMap;
        var all = map.Lane0.Concat(map.Lane1).Concat(map.BuildNodes).Append(map.WallPosition);
        // The ground the middle of the view can reach as the camera moves inside its bounds.
        var nearest = map.ViewCentre(new System.Numerics.Vector3(map.Bounds[0], 0f, map.Bounds[2]));
        // Bounds holds the lowest X, highest X, lowest Z and highest Z, in that order, so the two
        // corners use entries 0 and 2, then 1 and 3.
        var farthest = map.ViewCentre(new System.Numerics.Vector3(map.Bounds[1], 0f, map.Bounds[3]));
        Assert.All(all, p =>
        {
            Assert.InRange(p.X, nearest.X, farthest.X);
            Assert.InRange(p.Z, nearest.Z, farthest.Z);
        });
        // The lanes share their last waypoint, while each first waypoint has to equal its spawn
        // point; moving a spawn means moving the lane's start too.
        Assert.Equal(map.Lane0[^1], map.Lane1[^1]);
        Assert.Equal(map.LongSpawn, map.Lane0[0]);
        Assert.Equal(map.ShortSpawn, map.Lane1[0]);
        Assert.InRange(map.BuildNodes.Length, 8, 12);
        Assert.True(Length(map.Lane0) > Length(map.Lane1));
    }

    /// <summary>
    /// Pairs each waypoint with the next and adds the distances. Zip stops at the shorter sequence,
    /// so n points give n - 1 distances and a single point gives 0.
    /// </summary>
    private static float Length(System.Numerics.Vector3[] lane) =>
        lane.Zip(lane.Skip(1), System.Numerics.Vector3.Distance).Sum();

    [Theory]
    [InlineData("unknown key", "Ila:\n    UnitIndex: 0\n    Speeed: 3\n", 3, "unknown key 'Speeed'")]
    [InlineData("bad number", "Ila:\n    UnitIndex: zero\n", 2, "'zero' is not a valid Int32")]
    [InlineData("bad indentation", "Ila:\n   UnitIndex: 0\n", 2, "multiple of 4")]
    [InlineData("missing parent", "Ila:\n    Inherits: ^Nope\n", 2, "'^Nope' is not defined")]
    [InlineData("unknown key in a nested block", "Ila:\n    Heal:\n        rnge: 3\n", 3, "unknown key 'rnge' for HealInfo")]
    [InlineData("bad colour", "Ila:\n    Body:\n        Color: #12345\n", 3, "'#12345' is not a valid Color4")]
    [InlineData("unknown shape", "Ila:\n    Body:\n        Kind: Pyramid\n", 3, "expected one of Cube")]
    [InlineData("key set twice", "Ila:\n    fireRate: 1\n    fireRate: 2\n", 3, "'fireRate' is set twice")]
    public void Loader_rejects_bad_content_with_file_and_line(string because, string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() =>
        {
            // Parsing and binding both run inside the lambda, so an error from either step counts,
            // and both have to report the file and line.
            foreach (var block in ContentFile.Parse("units.content", text))
                ContentBinder.Bind<UnitTemplateInfo>(block);
        });
        Assert.True(e.File == "units.content" && e.Line == line, because + ": " + e.Message);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"units.content:{line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_template_builds_and_unit_stages_grow()
    {
        var content = BattleContent.LoadBuiltIn();
        var host = new LaneSiege.Engine.Hosting.GameHost();
        BattleTemplates.RegisterAll(host, content);
        // Building each template by name also catches content that parses well but cannot be
        // turned into an object.
        foreach (var name in content.Units.Select(u => u.Name).Concat(content.Towers.Select(t => t.Name))
                     .Concat(content.Projectiles.Select(p => p.Name)).Concat(content.Effects.Select(e => e.Name)))
            Assert.NotNull(host.Templates.Get(name).Build());

        foreach (var family in content.Units.GroupBy(u => u.UnitIndex))
        {
            var heights = family.OrderBy(u => u.EvoStage).Select(u => u.Body.Size.Y).ToList();
            // Comparing with the sorted heights alone would accept equal neighbours; requiring
            // three distinct values makes each stage strictly taller than the one before.
            Assert.True(heights.SequenceEqual(heights.Order()) && heights.Distinct().Count() == 3, $"unit {family.Key} stages do not grow");
        }
    }

    [Fact]
    public void A_hash_after_a_key_is_a_value_and_a_hash_line_is_a_comment()
    {
        var block = Assert.Single(ContentFile.Parse("c.content", "# a comment\nA:\n    # another\n    Color: #ff8040\n"));
        // The value is read as three hexadecimal pairs, here ff, 80 and 40. Treating the hash as a
        // comment would leave the key without its colour.
        Assert.Equal(LaneSiege.Engine.Visuals.Color4.FromBytes(0xff, 0x80, 0x40), ContentBinder.Bind<ShapeInfo>(block).Color);
    }

    [Fact]
    public void Inherited_blocks_override_field_by_field()
    {
        var blocks = ContentFile.Parse("t.content", "^Base:\n    fireRate: 2\n    ATKDelay: 1\nA:\n    Inherits: ^Base\n    ATKDelay: 3\n");
        // Only A comes back, since a block whose name starts with ^ serves as a parent. A takes
        // fireRate 2 from it, while its own ATKDelay of 3 replaces the inherited 1.
        var a = ContentBinder.Bind<UnitTemplateInfo>(Assert.Single(blocks));
        Assert.Equal(2f, a.fireRate);
        Assert.Equal(3f, a.ATKDelay);
    }
}
