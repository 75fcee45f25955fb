/*
 * Assembles the chest-opening stage in code and wires it to the components that run it; no opening
 * logic lives here. Build hangs the ground, pedestal, camera and canvas under one root, joins the
 * button clicks to the trigger, the unit choice and the reward panel, then hands the stage manager
 * both the menu's objects and its own and leaves the root inactive. Chests and smoke are not built
 * at that point: they are passed on as templates whose factories create the objects when run. The
 * trigger and the reward panel share one camera animator, so both act on the same camera.
 */
using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The chest stage of the menu scene: its own camera, root and canvas far from the menu's scenery, the chest
/// models of every kind, the special chest's unit choice and the reward panel, where chests open into rewards.
/// </summary>
internal static class ChestStageScene
{
    /// <summary>
    /// Needs at least six attackers and six defenders in the catalogue and KindCount entries in the
    /// chest list, since all are read by index and a shorter list throws here. Positions below the
    /// root are local to it, so moving StageOrigin moves the whole stage.
    /// </summary>
    internal static void Build(Scene scene, SceneObject obj, CrateOpenManager stage, SceneObject menuCamera, SceneObject menuCanvas, NetworkManagerConnection menu, ProgressionContent content, DefineUnitsStats catalogue)
    {
        GameHost host = scene.Host;
        var stageRoot = new SceneObject("ChestRoot");
        stageRoot.Transform.Position = ProgressionScene.StageOrigin;
        scene.Add(stageRoot);
        Shape(stageRoot, "StageGround", ShapeKind.Plane, new Vector3(40f, 1f, 40f), new Vector3(0f, 6.26f, 0f), new Color4(0.16f, 0.12f, 0.22f, 1f));
        Shape(stageRoot, "Pedestal", ShapeKind.Cylinder, new Vector3(3.6f, 1f, 3.6f), CrateTriggerScript.CratePosition - new Vector3(0f, 0.5f, 0f), new Color4(0.32f, 0.28f, 0.4f, 1f));

        var camObj = new SceneObject("ChestCamera") { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(stageRoot.Transform, keepWorld: false);
        Camera cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color4(0.08f, 0.06f, 0.14f, 1f);
        Animator camAnim = camObj.AddComponent<Animator>();
        StageCamera dolly = camObj.AddComponent<StageCamera>();
        // The camera aims 0.7 above the crate position. From Far to Near it comes 2.3 closer in z
        // and 0.8 lower while x stays at 0.59, so the move runs straight in without drifting
        // sideways.
        dolly.Target = CrateTriggerScript.CratePosition + new Vector3(0f, 0.7f, 0f);
        dolly.Far = new Vector3(0.59f, 10.4f, -7.5f);
        dolly.Near = new Vector3(0.59f, 9.6f, -5.2f);

        Canvas stageCanvas = UiKit.Canvas(scene, "ChestCanvas", 20);
        // Parented to the stage root so that the canvas belongs to the stage and goes on and off
        // with it.
        stageCanvas.Object.Transform.SetParent(stageRoot.Transform, keepWorld: false);
        Widget ui = stageCanvas.Root;
        CrateTriggerScript trigger = stageRoot.AddComponent<CrateTriggerScript>();
        RewardPanel rewards = stageRoot.AddComponent<RewardPanel>();
        trigger.StageRoot = stageRoot;
        trigger.MovementCam = camAnim;
        // The array index is the index into the chest list, so the order must not change here
        // alone. ToArray creates the templates now, but each chest's parts are made only when its
        // factory runs.
        trigger.Crates = Enumerable.Range(0, ProgressionContent.KindCount).Select(k => ChestModel(content.Chests[k])).ToArray();
        trigger.SelectCrateFX = Smoke();
        trigger.ChestNameT = ui.Add(UiKit.Label("StageChestName", "", 40, Anchors.Top, new Vector2(0, 40), new Vector2(900, 56)));
        trigger.ChestNameT.Color = UiKit.Gold;
        trigger.OpenB = ui.Add(UiKit.Button("OpenB", "OPEN", UiKit.Good, Anchors.Bottom, new Vector2(0, -60), new Vector2(280, 90), 40));
        trigger.OpenB.Clicked += trigger.OpenCrate;

        Panel choose = ui.Add(UiKit.Panel("SelectCratePanel", UiKit.Box, RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -16), new Vector2(980, 330), Anchors.Bottom)));
        choose.Active = false;
        trigger.SelectCratePanel = choose;
        choose.Add(UiKit.Label("ChooseTitle", "Choose one attacker and one defender for the biggest piles", 22, Anchors.Top, new Vector2(0, 8), new Vector2(940, 30)));
        SelectSpecialUnits select = stageRoot.AddComponent<SelectSpecialUnits>();
        trigger.SelectSpecialU = select;
        for (var i = 0; i < 6; i++)
        {
            // Each pass needs its own copy: the click handlers capture the variable, not its
            // value, and with i itself every button would pass 6 after the loop.
            var a = i;
            // A step of 80 leaves 8 between buttons 72 wide. The last attacker starts at 16 + 5 ×
            // 80 = 416 and ends at 488, just before the defenders begin at 500.
            Button ab = choose.Add(UnitChoice("Atk" + i.ToString(CultureInfo.InvariantCulture), catalogue.ATKunit[i].UnitSprite, new Vector2(16 + (i * 80), 46)));
            Button db = choose.Add(UnitChoice("Def" + i.ToString(CultureInfo.InvariantCulture), catalogue.DEFunit[i].UnitSprite, new Vector2(500 + (i * 80), 46)));
            ab.Clicked += () => select.SelectATK(a);
            db.Clicked += () => select.SelectDEF(a);
            select.ATKunits[i] = ab;
            select.DEFunits[i] = db;
        }

        select.SubmitB = choose.Add(UiKit.Button("SubmitB", "OPEN", UiKit.Good, Anchors.Bottom, new Vector2(0, -14), new Vector2(240, 60), 28));
        // The same handler as OpenB, so an opening with chosen units and a plain one take the same
        // path through the trigger.
        select.SubmitB.Clicked += trigger.OpenCrate;
        // Called only after all twelve unit buttons and SubmitB are assigned, so that the reset
        // finds them in place.
        select.ResetAll();

        Panel reward = ui.Add(UiKit.Panel("RewardP", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(0, 60), new Vector2(900, 520))));
        reward.Active = false;
        reward.Add(UiKit.Label("RewardTitle", "REWARDS", 34, Anchors.Top, new Vector2(0, 12), new Vector2(800, 44))).Color = UiKit.Gold;
        rewards.RewardP = reward;
        rewards.TopPanel = reward.Add(new HorizontalLayout("TopPanel") { Spacing = 16, ControlChildHeight = false, ChildAlignment = TextAlignment.Center, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 64), new Vector2(860, 190)) });
        // Starts 194 below the top row, which is 190 high, leaving a gap of 4; a reward tile of
        // 186 fits either row.
        rewards.BotPanel = reward.Add(new HorizontalLayout("BotPanel") { Spacing = 16, ControlChildHeight = false, ChildAlignment = TextAlignment.Center, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 258), new Vector2(860, 190)) });
        Button closeReward = reward.Add(UiKit.Button("CloseRewardB", "COLLECT", UiKit.Good, Anchors.Bottom, new Vector2(0, -12), new Vector2(220, 56), 24));
        closeReward.Clicked += rewards.CloseReward;
        PanelEscape.In(scene).Closes(reward, closeReward);
        rewards.Zeny = "icons/gold";
        rewards.Dia = "icons/diamond";
        // Kept in catalogue order, so an index means the same unit here as in the choice buttons,
        // which cover only the first six.
        rewards.ATKimgs = catalogue.ATKunit.Select(u => u.UnitSprite).ToArray();
        rewards.DEFimgs = catalogue.DEFunit.Select(u => u.UnitSprite).ToArray();
        // A card tile names its unit: the picture alone does not say which card the pile is for.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        // TryAdd keeps the first name for a sprite, so if an attacker and a defender shared a
        // picture, the attacker's name would show.
        foreach (var unit in catalogue.ATKunit.Cast<UnitStats>().Concat(catalogue.DEFunit))
            names.TryAdd(unit.UnitSprite, unit.Name);
        // A sprite that belongs to no unit, such as a currency icon, yields an empty name, and
        // RewardTile then leaves the name line out.
        rewards.UnitImage = (sprite, text) => RewardTile(sprite, text, names.GetValueOrDefault(sprite, ""));
        rewards.AddUnitCards = menu.AddUnitCards;
        rewards.Stage = stage;
        rewards.MovementCam = camAnim;

        stage.MainCamera = menuCamera;
        stage.MainRoot = menuCanvas;
        stage.ChestCamera = camObj;
        stage.ChestRoot = stageRoot;
        stage.CrateTrigScript = trigger;
        // Done last, when everything is wired; the camera and canvas lie below this root, and the
        // menu's own objects are left untouched.
        stageRoot.SetActive(false);
        _ = host;
        _ = obj;
    }

    private static Button UnitChoice(string name, string sprite, Vector2 at)
    {
        var b = new Button(name, "") { Sprite = sprite, Layout = RectLayout.Fixed(Anchors.TopLeft, at, new Vector2(72, 96)) };
        return b;
    }

    /// <summary>
    /// With a unit name, the amount sits closer to the bottom edge (offset -2 instead of -8) to
    /// make room for the name line above it.
    /// </summary>
    private static Widget RewardTile(string sprite, string text, string unitName)
    {
        var tile = new Panel("RewardTile") { Color = new Color4(0.1f, 0.13f, 0.19f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(140, 186)) };
        tile.Add(new Image("Picture") { Sprite = sprite, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 8), new Vector2(110, 130)), RaycastTarget = false });
        if (unitName.Length > 0)
            tile.Add(UiKit.Label("UnitName", unitName, 14, Anchors.Bottom, new Vector2(0, -34), new Vector2(136, 20)));
        tile.Add(UiKit.Label("Amount", text, 28, Anchors.Bottom, new Vector2(0, unitName.Length > 0 ? -2 : -8), new Vector2(136, 36))).Color = UiKit.Gold;
        return tile;
    }

    // A chest on the stage: body, lid, bands, the lock and a gem as decoration; the lock and the gem dissolve.
    private static Template ChestModel(ChestKindInfo kind)
    {
        var name = "StageChest" + kind.ID.ToString(CultureInfo.InvariantCulture);
        return new Template(name, () =>
        {
            var chest = new SceneObject(name);
            // IDs not listed, such as 3, 6 and 7, get the largest size. The scale applies to the
            // whole chest: a body 2.4 wide becomes 2.04 at 0.85 and 3.0 at 1.25.
            var size = kind.ID switch
            {
                0 or 8 => 0.85f,
                1 or 4 or 9 => 1f,
                2 or 5 => 1.1f,
                _ => 1.25f,
            };
            chest.Transform.LocalScale = new Vector3(size);
            var anim = chest.AddComponent<ChestOpenAnimScript>();
            anim.Amount = kind.Amount;
            anim.IsLow = kind.IsLow;
            anim.IsSpecial = kind.IsSpecial;
            anim.Title = kind.Title;
            chest.AddComponent<Animator>();
            Shape(chest, "Body", ShapeKind.Cube, new Vector3(2.4f, 1.3f, 1.6f), new Vector3(0f, 0.65f, 0f), kind.Color);
            // The bands are 0.04 higher and deeper than the body, so they stand out 0.02 on each
            // side instead of sharing its faces and flickering.
            Shape(chest, "BandL", ShapeKind.Cube, new Vector3(0.22f, 1.34f, 1.64f), new Vector3(-0.8f, 0.65f, 0f), kind.Trim);
            Shape(chest, "BandR", ShapeKind.Cube, new Vector3(0.22f, 1.34f, 1.64f), new Vector3(0.8f, 0.65f, 0f), kind.Trim);
            var hinge = new SceneObject("Lid");
            hinge.Transform.SetParent(chest.Transform, keepWorld: false);
            // The body spans 0 to 1.3 in height and -0.8 to 0.8 in depth, so this is its upper
            // back edge. Lid parts are shifted by -0.8 to lie over the body, and turning this
            // object swings them open about that edge.
            hinge.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.8f);
            Shape(hinge, "LidTop", ShapeKind.Cube, new Vector3(2.44f, 0.55f, 1.64f), new Vector3(0f, 0.27f, -0.8f), kind.Color * 0.85f);
            Shape(hinge, "LidBand", ShapeKind.Cube, new Vector3(2.48f, 0.18f, 1.68f), new Vector3(0f, 0.1f, -0.8f), kind.Trim);
            anim.Lid = hinge;
            // A child of the chest, not of the lid, so it stays put when the lid turns. It sits on
            // the front, the side towards the camera at negative z.
            var lockObj = Shape(chest, "Schloss", ShapeKind.Cube, new Vector3(0.42f, 0.5f, 0.2f), new Vector3(0f, 1.25f, -0.86f), kind.Trim * 1.2f);
            lockObj.GetComponent<MeshShape>()!.Material.SetFloat(ChestOpenAnimScript.NoiseProperty, 0f);
            anim.Schloss = lockObj;
            // Hangs from the hinge so that the gem moves with the lid. The animation gets this
            // holder, while the noise value is set on the gem's own material below it.
            var deco = new SceneObject("Deco");
            deco.Transform.SetParent(hinge.Transform, keepWorld: false);
            Shape(deco, "Gem", kind.IsSpecial ? ShapeKind.Cone : ShapeKind.Sphere, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 0.75f, -0.8f), kind.Trim * 1.4f)
                .GetComponent<MeshShape>()!.Material.SetFloat(ChestOpenAnimScript.NoiseProperty, 0f);
            anim.Deco = deco;
            return chest;
        });
    }

    /// <summary>
    /// One short burst: 140 per second for 0.4 seconds gives about 56 particles, the last gone
    /// after roughly 1.3 seconds. Both colours differ only in alpha, so the smoke fades without
    /// changing hue.
    /// </summary>
    private static Template Smoke() => new("ChestSmoke", () =>
    {
        var obj = new SceneObject("ChestSmoke");
        var smoke = obj.AddComponent<ParticleEmitter>();
        smoke.Loop = false;
        smoke.Duration = 0.4f;
        smoke.RateOverTime = 140f;
        smoke.StartSpeed = 3f;
        smoke.StartLifetime = 0.9f;
        smoke.StartSize = 0.5f;
        smoke.ConeAngle = 70f;
        smoke.StartColor = new Color4(0.85f, 0.82f, 0.9f, 0.8f);
        smoke.EndColor = new Color4(0.85f, 0.82f, 0.9f, 0f);
        return obj;
    });

    /// <summary>
    /// The size goes to the mesh, not to the transform, so it never scales children. Each shape
    /// gets a new material, which lets the lock and the gem dissolve without affecting other parts.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 at, Color4 color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = at;
        MeshShape shape = obj.AddComponent<MeshShape>();
        shape.Kind = kind;
        shape.Size = size;
        shape.Material = new Material(color);
        return obj;
    }
}
