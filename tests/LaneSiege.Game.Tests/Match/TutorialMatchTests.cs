/*
 * Plays the tutorial match on a headless host, from the intro to the end panel, and checks phases,
 * visible pieces and messages along the way. Tests start with Tutorial.Load, which opens an
 * offline one-player room and loads the scene, then act through button clicks, node taps, key
 * presses or direct calls on the companion. The nested Tutorial class reads the companion, match
 * and build menu from their static instances at each access, so it reflects whatever scene is
 * current. Game time moves only when the host is stepped, so the waits between actions are part of
 * each scenario.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Modes;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Match;

public sealed class TutorialMatchTests
{
    [Fact]
    public void The_intro_runs_then_bubbles_zero_to_three_lead_to_the_build_phase()
    {
        var t = Tutorial.Load();
        Assert.True(t.Piece(0).Active, "the intro cover is up at first");
        AudioSource music = Camera.MainOf(t.Host)!.Object.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying && !music.Mute, "the match music plays");
        // The cover is closing at 3.5 s; 3.2 s more, 6.7 s in all, is enough for it to be gone and
        // for bubble 0 to stand.
        t.Seconds(3.5);
        Assert.Equal("Close", t.State(0));
        t.Seconds(3.2);
        Assert.False(t.Piece(0).Active);
        Assert.False(t.Piece(2).Active);
        Assert.True(t.Companion.STN_UI!.Active && t.Companion.DEF_UI!.Active);
        Assert.True(t.Arrow(0).Active);
        Assert.True(t.Bubble(0).Active);
        Widget hint = t.Companion.DEF_UI!.Find("DefHint")!;
        Assert.False(hint.Active, "the bottom hint yields to a bubble");

        (int Bubble, int? ArrowOn)[] steps = [(0, 0), (1, 1), (2, 2)];
        // The arrow lags one bubble behind: tapping bubble 1 brings up bubble 2 but lights arrow
        // 1. Single also fails when no arrow or more than one of the five is active.
        foreach (var (bubble, arrow) in steps)
        {
            t.Tap(bubble);
            Assert.False(t.Bubble(bubble).Active);
            Assert.True(t.Bubble(bubble + 1).Active, $"bubble {bubble + 1} after tapping {bubble}");
            Assert.Equal(arrow, Enumerable.Range(0, 5).Single(i => t.Arrow(i).Active));
        }

        // Read before the tap, because tapping bubble 3 starts the Second phase and with it the
        // camera's flight. Vector3 is a value type, so this copy stays put while the camera moves.
        Vector3 cameraBefore = Camera.MainOf(t.Host)!.Transform.Position;
        t.Tap(3);
        Assert.Equal(TutorialPhase.Second, t.Companion.Phase);
        Assert.DoesNotContain(Enumerable.Range(0, 5), i => t.Arrow(i).Active);
        t.Seconds(3);
        Assert.Equal(TutorialSceneUi.FirstMessage, t.Companion.TutMsg!.Content);
        Assert.True(t.Piece(4).Active, "the message shows");
        Assert.False(hint.Active, "the bottom hint yields to the message");
        Assert.True(t.Companion.ClickGroundFX!.ActiveSelf, "the build marker shows");
        Vector3 cameraAfter = Camera.MainOf(t.Host)!.Transform.Position;
        Assert.True(Vector3.Distance(cameraBefore, cameraAfter) > 20f, "the camera flew towards the marked node");
    }

    /// <summary>
    /// MSGclick goes by the index it is given, not by the bubble on screen: 3 enters the build
    /// phase straight after loading, and the unknown index 42 leaves the phase as it was.
    /// </summary>
    [Fact]
    public void Out_of_order_taps_act_as_their_index_says()
    {
        var t = Tutorial.Load();
        t.Companion.MSGclick(3);
        Assert.Equal(TutorialPhase.Second, t.Companion.Phase);
        t.Companion.MSGclick(42);
        Assert.Equal(TutorialPhase.Second, t.Companion.Phase);
    }

    [Fact]
    public void Building_and_upgrading_the_marked_tower_starts_the_attacker_part_and_every_upgrade_replays_it()
    {
        var t = Tutorial.Load();
        t.Companion.MSGclick(3);
        t.Seconds(3);
        GroundTutorial node = t.Node;
        node.OnTap();
        Assert.Equal("Choose a tower", t.Companion.TutMsg!.Content);
        Assert.True(t.Menu.BuildIsActive);
        t.Seconds(1);
        // Read right before Buy with no step in between, so income over time cannot hide or
        // distort the price paid.
        int money = DefenderStats.Money;
        t.Menu.Buy(0);
        Assert.NotNull(node.turret);
        Assert.Equal("Now Upgrade this tower", t.Companion.TutMsg.Content);
        Assert.True(DefenderStats.Money < money);

        // An upgrade the money does not cover does nothing.
        t.Spend();
        node.OnTap();
        t.Seconds(1);
        t.Menu.Upgrade();
        Assert.Equal(0, node.UpgradeLevel);
        Assert.Equal(TutorialPhase.Second, t.Companion.Phase);

        t.Fill();
        node.OnTap();
        t.Seconds(1);
        t.Menu.Upgrade();
        Assert.Equal(1, node.UpgradeLevel);
        Assert.Equal(TutorialPhase.Third, t.Companion.Phase);
        // The marker, shown since the build phase began, is the cue for this one tower, so it has
        // to go with the first upgrade.
        Assert.False(t.Companion.ClickGroundFX!.ActiveSelf, "the marker goes once the tower is upgraded");
        t.Seconds(6.5);
        Assert.Equal(TutorialCompanion.AttackerTitle, t.Companion.TutMSG!.Content);
        Assert.Equal(t.Companion.TutIcon, t.Companion.TutIMG!.Sprite);
        Assert.True(t.Companion.ATK_UI!.Active);
        Assert.False(t.Companion.DEF_UI!.Active);
        Assert.True(t.Arrow(3).Active && t.Bubble(4).Active);

        t.Fill();
        node.OnTap();
        t.Seconds(1);
        t.Menu.Upgrade();
        Assert.Equal(2, node.UpgradeLevel);
        // The phase is already Third before the second upgrade, so it cannot show a replay by
        // itself. WaitSec being 0 right after the click, with no step in between, is what shows
        // that the part began again.
        Assert.Equal((TutorialPhase.Third, 0), (t.Companion.Phase, t.Companion.WaitSec));
    }

    [Fact]
    public void The_attacker_bubbles_leave_the_camera_free_and_the_end_panel_shows_once()
    {
        var t = Tutorial.Load();
        // Jumps straight to the attacker part without building a tower; the 6.5 s wait is the same
        // one the upgrade path needs before bubble 4 is up.
        t.Companion.InitThidPhase();
        t.Seconds(6.5);
        t.Tap(4);
        Assert.True(t.Arrow(4).Active && t.Bubble(5).Active);
        t.Tap(5);
        Assert.Equal("Now win this game", t.Companion.TutMsg!.Content);
        // An Animator on the camera's object could go on driving its transform, so the camera is
        // free only when there is none.
        Assert.Null(Camera.MainOf(t.Host)!.Object.GetComponent<Animator>());
        t.Seconds(3.5);
        Assert.Equal("TextMoveOut", t.State(4));

        // Setting the lives directly replaces a real attack. The match is over within 0.2 s, while
        // the end panel is checked only after 2.5 s more.
        DefenderStats.Lives = 0;
        t.Seconds(0.2);
        Assert.True(t.Companion.IsOver);
        Assert.False(t.Companion.ATK_UI!.Active || t.Companion.STN_UI!.Active);
        t.Seconds(2.5);
        Assert.True(t.Companion.TutOverPanel!.Active);
        Assert.Equal(["LVLupInit", "LvlUp", "LvlUp", "InitText"], t.Companion.TutOverAnim.Select(a => a!.CurrentState));

        // A further drop in lives after the end must not run the ending again, so the phase has to
        // stay Last.
        DefenderStats.Lives = -3;
        t.Seconds(2);
        Assert.Equal((TutorialPhase.Last, 2), (t.Companion.Phase, t.Companion.WaitSec));
        Assert.True(t.Match.GameIsOverBool);

        // The end panel's button leaves the room and goes back to the menu.
        Button menu = t.Companion.TutOverPanel.Find<Button>("TutMenuB")!;
        t.Seconds(0.5);
        menu.PerformClick();
        t.Seconds(0.5);
        Assert.False(Net.InRoom);
        Assert.Equal(MenuScene.BuildIndex, t.Host.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Skips the bubbles: the node is tapped one second after loading and the tower is bought while
    /// the phase is still First. The upgrade then jumps over Second, so the attacker part does not
    /// depend on the build phase having been reached.
    /// </summary>
    [Fact]
    public void An_upgrade_out_of_turn_starts_the_attacker_part_at_once()
    {
        var t = Tutorial.Load();
        t.Seconds(1);
        t.Node.OnTap();
        t.Seconds(1);
        t.Menu.Buy(0);
        Assert.Equal(TutorialPhase.First, t.Companion.Phase);
        t.Node.OnTap();
        t.Seconds(1);
        t.Menu.Upgrade();
        Assert.Equal((TutorialPhase.Third, 0), (t.Companion.Phase, t.Companion.WaitSec));
        t.Seconds(6.5);
        Assert.True(t.Companion.ATK_UI!.Active && t.Bubble(4).Active);
    }

    [Fact]
    public void Units_sent_down_the_short_road_break_the_wall_and_then_take_the_lives()
    {
        var t = Tutorial.Load();
        t.Companion.InitThidPhase();
        t.Seconds(6.5);
        // Moving the slider to 1 must reach the spawner as start side 1 before any unit is sent,
        // or the units would take another road.
        t.Companion.LaneSlider!.Value = 1f;
        Assert.Equal(1, SpawnManager.instance!._StartSide);
        WallDestroy wall = t.Host.FindComponent<WallDestroy>()!;
        // A negative value means the wall has not fallen yet; the game time is stored once, on the
        // first poll that finds it dead.
        var broken = -1.0;
        t.Until(() =>
        {
            // The polled condition also plays the attack: on frames divisible by 15 it asks for
            // one unit from each of slots 0 to 3.
            if (t.Host.Time.FrameCount % 15 == 0)
            {
                for (var slot = 0; slot < 4; slot++)
                {
                    t.Companion.SpawnUnit(slot);
                }
            }

            if (broken < 0 && wall.IsDead)
            {
                broken = t.Host.Time.GameTime;
            }

            // Evaluated after the wall check, so a wall found dead on the very last poll is still
            // recorded.
            return t.Companion.IsOver;
        }, 300, () => $"wall {(wall.IsDead ? "down" : "standing")}");
        Assert.True(broken > 0, "the wall fell before the lives ran out");
        Assert.True(DefenderStats.Lives <= 0);
    }

    [Fact]
    public void Skipping_leaves_for_the_menu_at_any_time()
    {
        var t = Tutorial.Load();
        t.Seconds(7);
        // The button is looked up from the end panel's parent, because it must be usable while
        // that panel is still hidden.
        Button skip = (Button)t.Companion.TutOverPanel!.Parent!.Find("TutSkipB")!;
        Assert.True(skip.IsInteractive);
        skip.PerformClick();
        t.Seconds(0.5);
        Assert.Equal(MenuScene.BuildIndex, t.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Esc_closes_the_build_menu_first_then_asks_before_leaving_the_tutorial()
    {
        var t = Tutorial.Load();
        t.Companion.MSGclick(3);
        t.Seconds(3);
        t.Node.OnTap();
        t.Seconds(1);
        Assert.True(t.Menu.BuildIsActive);
        t.Esc();
        Assert.False(t.Menu.BuildIsActive);
        var presentation = MatchScene.Find<MatchPresentation>(t.Host.Scenes.ActiveScene);
        Assert.False(presentation.LeaveOpen);

        t.Esc();
        Assert.True(presentation.LeaveOpen);
        Widget root = t.Companion.TutOverPanel!.Parent!;
        Assert.Equal(MatchPresentation.TutorialLeaveTitle, ((Text)root.Find("LeaveMatchTitle")!).Content);
        t.Esc();
        Assert.False(presentation.LeaveOpen);
        Assert.Equal(TutorialScene.BuildIndex, t.Host.Scenes.ActiveScene.BuildIndex);

        // The third press dismissed the question and stayed in the match, so this fourth one has
        // to open it again before its leave button can be clicked.
        t.Esc();
        ((Button)root.Find("LeaveMatchB")!).PerformClick();
        t.Seconds(0.5);
        Assert.Equal(MenuScene.BuildIndex, t.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_second_companion_does_nothing()
    {
        var t = Tutorial.Load();
        var extra = new SceneObject("SecondCompanion");
        TutorialCompanion second = extra.AddComponent<TutorialCompanion>();
        t.Host.Add(extra);
        // Eight seconds outlast the intro, so a second companion that ran at all would have left
        // phase None by now.
        t.Seconds(8);
        Assert.Same(t.Companion, TutorialCompanion.instance);
        Assert.Equal(TutorialPhase.None, second.Phase);
        second.MSGclick(3);
        Assert.Equal(TutorialPhase.None, second.Phase);
    }

    [Fact]
    public void The_autopilot_plays_through_to_the_end_panel_by_attacking()
    {
        var t = Tutorial.Load();
        var finished = false;
        TutorialAutopilot pilot = t.Host.Add(new SceneObject("Pilot")).AddComponent<TutorialAutopilot>();
        pilot.Finished += () => finished = true;
        // The 400 s limit only ends a stuck run and reports the pilot's last step; the tighter
        // bound of 120 s is checked below.
        t.Until(() => finished, 400, () => pilot.LastStep);
        Assert.True(DefenderStats.Lives <= 0, "units took the lives");
        Assert.True(t.Node.UpgradeLevel >= 1, "the marked tower was upgraded");
        Assert.True(t.Host.Time.GameTime < 120, $"the tutorial took {t.Host.Time.GameTime:0} s");
    }

    /// <summary>A headless host with the tutorial scene loaded in an offline one-player room.</summary>
    private sealed class Tutorial
    {
        private Tutorial(GameHost host) => Host = host;

        public GameHost Host { get; }

        public TutorialCompanion Companion => TutorialCompanion.instance!;

        public GameManager Match => GameManager.instance!;

        public TurretManagerTut Menu => TurretManagerTut.instance!;

        public GroundTutorial Node
        {
            get
            {
                var nodes = new List<GroundTutorial>();
                Host.FindComponents(nodes);
                // MarkedNode counts from zero and the object names from one, so index 4 would mean
                // "Node5". The parentheses make the addition numeric; without them the result
                // would be "Node41".
                return nodes.Single(n => n.Object.Name == "Node" + (TutorialScene.MarkedNode + 1));
            }
        }

        /// <summary>
        /// The order matters: offline mode is set before connecting, the room exists before the
        /// scene loads, and one step runs the scene's start so that the static instances are there
        /// for the caller.
        /// </summary>
        public static Tutorial Load()
        {
            GameHost host = MatchHost.Create(4242);
            Net.OfflineMode = true;
            // Net is static and may still be connected from an earlier test in the same process,
            // so it connects only when needed.
            if (!Net.IsConnected)
            {
                Net.Connect("test");
            }

            Net.CreateRoom("TUTORIAL_test", new LaneSiege.Contract.Rooms.RoomOptions { MaxPlayers = 1 });
            CrossString.IsAttack = true;
            GameScenes.RegisterAll(host);
            host.Scenes.LoadScene(TutorialScene.BuildIndex);
            host.Step();
            return new Tutorial(host);
        }

        public Widget Piece(int index) => Target(Companion.TutorialObjects[index]!);

        public Widget Bubble(int index) => Target(Companion.MSG_IMGs[index]!);

        public Widget Arrow(int index) => Target(Companion.ArrowIMGs[index]!);

        public string State(int piece) => Companion.AnimInput[piece]!.CurrentState;

        /// <summary>Taps a bubble as a player would: through its button, once it has popped in.</summary>
        public void Tap(int bubble)
        {
            Seconds(0.5);
            var button = (Button)Bubble(bubble);
            // A click on a button that is not interactive has no effect, so without this check a
            // tap made too early would show up only as a puzzling failure later on.
            Assert.True(button.IsInteractive, $"bubble {bubble} is not there to tap");
            button.PerformClick();
            Host.Step();
        }

        /// <summary>
        /// Spends exactly the current balance, which leaves the wallet empty.
        /// </summary>
        public void Spend() => DefenderStats.Wallet.TrySpend(DefenderStats.Money);

        public void Fill() => DefenderStats.Wallet.Add(DefenderStats.MaxMoney);

        public void Seconds(double seconds) => Host.RunFor(seconds);

        public void Esc()
        {
            // The key is only injected here; the two frames that follow let the game read it and
            // show the result.
            Host.Input.Injected!.TapKey(Key.Escape);
            Host.Step(2);
        }

        /// <summary>
        /// The text comes from a delegate, so it gives the step, phase and lives at the time it is
        /// built, not those at the start of the wait.
        /// </summary>
        public void Until(Func<bool> done, double maxSeconds, Func<string> where) =>
            Poll.Frames(Host, done, maxSeconds, () => $"last step: {where()}; phase {Companion.Phase}, lives {DefenderStats.Lives}");

        /// <summary>
        /// The companion's arrays hold scene objects, while visibility and clicks belong to
        /// widgets; the object's WidgetTween links the two.
        /// </summary>
        private static Widget Target(SceneObject piece) => piece.GetComponent<WidgetTween>()!.Target!;
    }
}
