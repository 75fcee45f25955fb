using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The art check: the battle map under the battle camera with every unit and tower kind at each of its
/// three stages standing in rows, as a player sees them at full zoom-out, each kind named. Its objects
/// come from the real templates with their behaviours switched off, so nothing moves but the scenery.
/// </summary>
public static class ParadeScene
{
    public const string Name = "Parade";
    public const int BuildIndex = 9;

    /// <summary>Registers the scene and loads it.</summary>
    public static void Load(GameHost host)
    {
        host.Scenes.Register(BuildIndex, Name, Build);
        host.Scenes.LoadScene(BuildIndex);
    }

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var content = BattleContent.Shared;
        BattleTemplates.RegisterAll(host, content);
        var map = content.PvpMap;

        var ground = new SceneObject("Field");
        ground.Transform.Position = map.ViewCentre(map.CameraStart) + new Vector3(0f, -0.5f, 0f);
        var shape = ground.AddComponent<MeshShape>();
        shape.Size = new Vector3(map.Bounds[1] - map.Bounds[0] + 40f, 1f, map.Bounds[3] - map.Bounds[2] + 40f);
        shape.Material = new Material(map.GroundColor);
        scene.Add(ground);

        var canvas = UiKit.Canvas(scene, "ParadeCanvas", 0);
        canvas.Root.Add(UiKit.Label("ParadeTitle", "Every unit and tower, stages 1 to 3 left to right", 22, Anchors.Top, new Vector2(0, 12), new Vector2(900, 30)));

        var units = content.Units.GroupBy(u => UnitModels.KindOf(u.Name)).ToList();
        for (var k = 0; k < units.Count; k++)
        {
            var at = new Vector3(58f + ((k % 3) * 22f), 0f, -30f - ((k / 3) * 14f));
            foreach (var unit in units[k])
                Place(scene, unit.Name, at + new Vector3(unit.EvoStage * 6f, 0f, 0f), 180f);
            Caption(scene, canvas, units[k].Key, at + new Vector3(6f, 0f, -5f));
        }

        var towers = content.Towers.GroupBy(t => UnitModels.KindOf(t.Name)).ToList();
        for (var k = 0; k < towers.Count; k++)
        {
            var at = new Vector3(58f + ((k % 3) * 40f), 0f, -60f - ((k / 3) * 15f));
            foreach (var tower in towers[k])
                Place(scene, tower.Name, at + new Vector3(tower.EvoStage * 10f, 0f, 0f), 200f);
            Caption(scene, canvas, towers[k].Key, at + new Vector3(10f, 0f, -6f));
        }

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = map.CameraStart;
        camera.Transform.LookAt(map.ViewCentre(map.CameraStart));
        var cam = camera.AddComponent<Camera>();
        cam.Far = 600f;
        cam.BackgroundColor = new Color4(0.1f, 0.14f, 0.2f, 1f);
        camera.AddComponent<BoardFit>().Points = BoardFit.PointsOf(map);
        scene.Add(camera);
    }

    // A template's object standing still: its behaviours off, its network view untouched.
    private static void Place(Scene scene, string template, Vector3 at, float yaw)
    {
        var obj = scene.Host.Templates.Get(template).Build();
        foreach (var component in obj.Components)
        {
            if (component is Behaviour behaviour)
                behaviour.Enabled = false;
        }

        // The own-tower ring is the builder's mark in a match, not part of the tower.
        obj.Transform.Find("IsMine")?.Object.SetActive(false);
        obj.Transform.Position = at;
        obj.Transform.Rotation = QuaternionMath.Euler(0f, yaw, 0f);
        scene.Add(obj);
    }

    private static void Caption(Scene scene, Canvas canvas, string text, Vector3 at)
    {
        var label = canvas.Root.Add(UiKit.Label("Caption" + text, text, 16, TextAlignment.Center, RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(120, 22), new Vector2(0.5f, 0f))));
        var anchor = new SceneObject("CaptionAnchor" + text);
        anchor.Transform.Position = at;
        anchor.AddComponent<WidgetFollower>().Target = label;
        scene.Add(anchor);
    }
}
