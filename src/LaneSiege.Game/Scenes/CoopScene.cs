using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Menu;
using LaneSiege.Networking;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The coop match scene (build index 4): the coop map with its three lanes and two walls, both players'
/// defender tools, the ready handshake, the coop match manager with the wave number, the wave sender with
/// its three spawn points, and the coop end screen, wired the way a scene editor would.
/// </summary>
public static class CoopScene
{
    public const int BuildIndex = LevelLoader.CoopScene;
    public const string Name = "Coop";

    /// <summary>View id of the second wall (the others are the PvP scene's).</summary>
    public const int Wall2ViewId = 13;

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>Builds the scene's objects into a scene being loaded.</summary>
    public static void Build(Scene scene)
    {
        GameHost host = scene.Host;
        var guard = new SceneObject("NetworkManagerGame");
        guard.AddComponent<NetworkManagerGame>();
        scene.Add(guard);

        MapInfo map = BattleContent.Shared.CoopMap;
        PvpBattle battle = PvpBattle.AddTo(scene, battleMap: map);
        PvpSceneUi ui = PvpSceneUi.Build(scene);
        CameraController camera = PvpScene.AddCamera(scene, map);
        camera.BotMax = CameraController.CoopBotMax;

        PvpScene.WireDefender(scene, battle, ui);
        ui.AtkCan.SetActive(false);
        PvpScene.AddWallHealth(host, battle.Wall, PvpScene.WallViewId, map);
        PvpScene.AddWallHealth(host, battle.Wall2!, Wall2ViewId, map);

        // The top bar shows the wave instead of the clock; the partner's name sits under it.
        Widget bar = ui.Clock.Parent!;
        bar.Add(UiKit.Label("WaveCaption", "WAVE", 14, Anchors.Center, new Vector2(0, -22), new Vector2(120, 18)));
        ui.Clock.Content = "0";
        ui.StandUI.Add(UiKit.Label("FriendCaption", "DEFENDING WITH", 13, Anchors.Top, new Vector2(0, 76), new Vector2(300, 18)));
        Text friend = ui.StandUI.Add(UiKit.Label("friendName", "", 20, Anchors.Top, new Vector2(0, 94), new Vector2(300, 28)));
        friend.Color = UiKit.Diamond;
        Panel left = ui.Canvas.Root.Add(UiKit.Panel("LeftPanel", UiKit.Box, RectLayout.Fixed(Anchors.Top, new Vector2(0, 128), new Vector2(460, 56))));
        left.Add(UiKit.Label("LeftText", "Your friend left. The waves go on!", 22, Anchors.Center, Vector2.Zero, new Vector2(440, 40))).Color = UiKit.Gold;
        left.Active = false;

        // The end screen's middle box counts coop cards; there is no chest.
        ui.Elo.Find<Text>("EloCaption")!.Content = "COOP CARDS";
        ui.VS_Text.Content = "WITH";
        ui.Crat.SetActive(false);

        var statusObject = new SceneObject("CheckPlayerStatus");
        statusObject.AddComponent<NetView>().ViewId = PvpScene.CheckPlayerStatusViewId;
        statusObject.AddComponent<CheckPlayerStatus>();
        scene.Add(statusObject);

        var lifecycle = new SceneObject("GameManagerCoop");
        lifecycle.AddComponent<NetView>().ViewId = PvpScene.GameManagerViewId;
        GameManagerCoop match = lifecycle.AddComponent<GameManagerCoop>();
        match.Wave = ui.Clock;
        match.friendName = friend;
        match.GameCountdownText = ui.Countdown;
        match.DefCan = ui.DefCan;
        match.StandUI = ui.StandUI;
        match.ForCanvas = ui.ForCanvas;
        match.LostCon = ui.LostCon;
        match.LeftPanel = left;
        var leftAnim = new SceneObject("LeftPanelAnim");
        leftAnim.Transform.SetParent(lifecycle.Transform, keepWorld: false);
        match.LeftPanelAnim = leftAnim.AddComponent<Animator>();
        ui.LostConLeave.Clicked += match.DisconnectLeave;
        ui.LeaveB.Clicked += match.Menu;
        scene.Add(lifecycle);
        var presentation = new SceneObject("MatchPresentation");
        MatchPresentation.Attach(presentation, ui, MatchPresentation.Coop(match), PanelEscape.In(scene));
        scene.Add(presentation);

        var spawnerObject = new SceneObject("SpawnManagerCoop");
        SpawnManagerCoop waves = spawnerObject.AddComponent<SpawnManagerCoop>();
        waves.Spawns = [battle.LongSpawn.Transform, battle.ShortSpawn.Transform, battle.Spawn2!.Transform];
        scene.Add(spawnerObject);

        SceneObject endScreen = PvpScene.BuildEndScreen(host, ui, camera);
        GameOver end = endScreen.GetComponent<GameOver>()!;

        // The chest box is not revealed in a coop match.
        for (int i = 0; i < end.RevealTargets.Length; i++)
        {
            if (end.RevealTargets[i] == ui.Crat)
            {
                end.RevealTargets[i] = null;
            }
        }

        scene.Add(endScreen);
    }
}
