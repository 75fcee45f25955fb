/*
 * Checks what the player sees around a match: the get-ready banner, the question asked before
 * leaving, the text of a tower card and the place of a node's menu. The first test drives a
 * headless match and looks widgets up by name under the parent of the stand UI. Its injected key
 * presses are followed by host steps, since the steps are what process them. The remaining tests
 * call static helpers directly, with no match loaded.
 */
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Game.Tests.Match;

public sealed class MatchPresentationTests
{
    [Fact]
    public void The_match_gets_ready_then_esc_asks_before_leaving_and_the_question_says_it_counts_as_lost()
    {
        var match = MatchScene.Load(bot: true);
        var presentation = MatchScene.Find<MatchPresentation>(match.Scene);
        var root = match.Match.StandUI!.Parent!;
        match.Until(() => match.Match.GameStarted, maxSeconds: 30);
        match.Host.Step();
        var banner = root.Find("GetReadyBanner")!;
        Assert.True(banner.Active);
        Assert.Equal(MatchPresentation.Side(false, ""), ((Text)root.Find("VersusText")!).Content);
        // The banner outlasts the start of the match and goes once the countdown is below 201; the
        // extra step lets the presentation react to the new clock value before the assert.
        match.Until(() => match.Match.SecI < 201, maxSeconds: 30);
        match.Host.Step();
        Assert.False(banner.Active);

        var input = match.Host.Input.Injected!;
        input.TapKey(Key.Escape);
        match.Host.Step(2);
        Assert.True(presentation.LeaveOpen);
        Assert.Equal(MatchPresentation.LeaveBody, ((Text)root.Find("LeaveMatchText")!).Content);
        input.TapKey(Key.Escape);
        match.Host.Step(2);
        Assert.False(presentation.LeaveOpen);

        input.TapKey(Key.Escape);
        match.Host.Step(2);
        ((Button)root.Find("StayB")!).PerformClick();
        // The button acts within the click, so no step is needed here. Staying must leave the
        // match running and the stored LocalStartGame key in place.
        Assert.False(presentation.LeaveOpen);
        Assert.False(match.Match.GameIsOverBool);
        Assert.True(match.Host.Prefs.HasKey("LocalStartGame"));
    }

    [Fact]
    public void Tower_cards_show_the_description_and_the_main_stats()
    {
        var bolt = Content.BattleContent.LoadBuiltIn().Defenders[0];
        // The card reads its numbers through the lookup passed in, so the caller decides which
        // stats are shown; here it is the StatsE1 table.
        var card = MatchPresentation.TowerCard(bolt, k => bolt.StatsE1[k]);
        Assert.StartsWith(bolt.Descript + "\n", card, StringComparison.Ordinal);
        Assert.Contains("Damage 18", card, StringComparison.Ordinal);
        Assert.Contains("Range 13", card, StringComparison.Ordinal);
        Assert.Contains("Every 0.8 s", card, StringComparison.Ordinal);
        var frost = Content.BattleContent.LoadBuiltIn().Defenders[3];
        Assert.Contains("Slows", MatchPresentation.TowerCard(frost, k => frost.StatsE1[k]), StringComparison.Ordinal);
    }

    public static TheoryData<string, float, float, int> Placements => new()
    {
        // Node in the open with nothing to avoid: above, clear of the tower.
        { "open", 640, 400, 0 },
        // Node near the top: no room above, so below.
        { "top", 640, 60, 1 },
        // A lane runs across just above the node: the menu goes below it.
        { "lane above", 640, 400, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Node_menus_sit_beside_their_tower_on_the_side_that_hides_least_lane(string name, float x, float y, int side)
    {
        var node = new Vector2(x, y);
        var size = new Vector2(376, 100);
        var screen = new Vector2(1280, 720);
        // X is the half width, Y the reach above the node and Z the reach below it. A node at
        // (640, 400) gives a tower box from 620 to 660 across and from 340 to 415 down.
        var tower = new Vector3(20, 60, 15);
        // Forty points 12 apart run from x 400 to 868 at y 280. A 100 high menu ending just above
        // the tower's top at 340 would lie across them.
        var lane = name == "lane above"
            ? Enumerable.Range(0, 40).Select(i => new Vector2(400 + (i * 12), y - 120)).ToList()
            : [];
        var (topLeft, chosen) = MenuPlacement.Choose(node, size, screen, tower, lane);
        Assert.Equal(side, chosen);
        Assert.True(topLeft.X >= 0 && topLeft.Y >= 0 && topLeft.X + size.X <= screen.X && topLeft.Y + size.Y <= screen.Y, name);
        // The comparisons are strict, so a menu that merely touches the tower's edge does not
        // count as covering it.
        var coversTower = topLeft.X < node.X + tower.X && topLeft.X + size.X > node.X - tower.X && topLeft.Y < node.Y + tower.Z && topLeft.Y + size.Y > node.Y - tower.Y;
        Assert.False(coversTower, name);
    }
}
