using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Menu;
using LaneSiege.Networking;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// A match scene whose match is not built yet: the connection guard, a camera and a panel that takes the
/// player back to the menu (leaving the room), so nobody is stranded there.
/// </summary>
public static class ShellScene
{
    public static void Build(Scene scene, string title)
    {
        UiKit.Camera(scene, UiKit.Backdrop);
        var guard = new SceneObject("NetworkManagerGame");
        guard.AddComponent<NetworkManagerGame>();
        scene.Add(guard);
        Canvas canvas = UiKit.Canvas(scene, "ShellCanvas", 0);
        Panel box = canvas.Root.Add(UiKit.Panel("ShellBox", UiKit.Box, RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(640, 280))));
        box.Add(UiKit.Label("ShellTitle", title, 40, Anchors.Top, new Vector2(0, 30), new Vector2(600, 56))).Color = UiKit.Gold;
        box.Add(UiKit.Label("ShellText", "This mode is not open yet.", 24, Anchors.Top, new Vector2(0, 100), new Vector2(600, 36)));
        Button back = box.Add(UiKit.Button("BackB", "BACK TO MENU", UiKit.Primary, Anchors.Bottom, new Vector2(0, -30), new Vector2(280, 60), 24));
        GameHost host = scene.Host;
        back.Clicked += () =>
        {
            if (Net.InRoom)
                Net.LeaveRoom();
            host.Scenes.LoadScene(MenuScene.Name);
        };
    }
}
