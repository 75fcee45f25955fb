using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>Puts the rotating menu on the menu scene: the camera that turns between the four panels (with its
/// whoosh, the ring that places the panels and the bar's buttons), the panels' start animations, the two-sided
/// deck and shop panels, and a piece of scenery in each of the four directions.</summary>
public static class RotatingMenu
{
    /// <summary>Where the menu camera stands and how far it looks down.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5f, 0f);
    public const float CameraPitch = 14f;

    /// <summary>Name of the whoosh clip played at each turn.</summary>
    public const string WhooshClip = "whoosh";

    public static MenuCamera Build(Scene scene, SceneObject cameraObject, MenuSceneUi ui)
    {
        MenuPanelsUi panels = ui.Panels;
        cameraObject.Transform.SetPositionAndRotation(CameraPosition, QuaternionMath.Euler(CameraPitch, 0f, 0f));
        AudioSource whoosh = cameraObject.AddComponent<AudioSource>();
        whoosh.Clip = WhooshClip;
        cameraObject.AddComponent<Sounds.FollowSoundSettings>().Source = whoosh;
        MenuCamera menuCamera = cameraObject.AddComponent<MenuCamera>();
        menuCamera.Swoosh = whoosh;
        menuCamera._buttons = panels.BarButtons;
        for (var i = 0; i < panels.BarButtons.Length; i++)
        {
            var panel = i + 1;
            panels.BarButtons[i].Clicked += () => menuCamera.CamRotate(panel);
        }

        MenuPanelRing ring = cameraObject.AddComponent<MenuPanelRing>();
        ring.View = cameraObject.Transform;
        for (var i = 0; i < 4; i++)
        {
            ring.Panels[i] = panels.Panels[i];
            ring.Contents[i] = panels.Contents[i];
            IgnoreUiRaycastWhenInactive filter = panels.Panels[i].AddComponent<IgnoreUiRaycastWhenInactive>();
            filter.Target = panels.Contents[i];
        }

        var animations = new SceneObject("MenuAnimation");
        MenuAnimation start = animations.AddComponent<MenuAnimation>();
        start.Menu1 = Group(animations, ui.BattleAnimated, MenuAnimation.Menu1States);
        start.Menu2 = Group(animations, panels.Animated[0], MenuAnimation.Menu2States);
        start.Menu3 = Group(animations, panels.Animated[1], MenuAnimation.Menu3States);
        start.Menu4 = Group(animations, panels.Animated[2], MenuAnimation.Menu4States);
        start.Cover = ui.LoadingCanvas;

        // Each panel's start animation plays again the first time the player turns to it.
        var seen = new bool[5];
        seen[1] = true;
        menuCamera.PanelShown += panel =>
        {
            if (panel is < 1 or > 4 || seen[panel])
            {
                return;
            }

            seen[panel] = true;
            switch (panel)
            {
                case 2: start.Menu2AnimStart(); break;
                case 3: start.Menu3AnimStart(); break;
                case 4: start.Menu4AnimStart(); break;
            }
        };
        scene.Add(animations);

        PanelSwipe swipe = animations.AddComponent<PanelSwipe>();
        swipe.Front = Face(animations, "DeckFrontFace", panels.DeckFront, up: true);
        swipe.Back = Face(animations, "DeckBackFace", panels.DeckBack, up: false);
        swipe.AtkInvent = panels.AtkInvent;
        swipe.DefInvent = panels.DefInvent;
        swipe.FreeCan = Face(animations, "FreeFace", panels.FreeShop, up: true);
        swipe.PremCan = Face(animations, "PremiumFace", panels.PremiumShop, up: false);
        swipe.SwitchText = panels.SwitchText;
        panels.DeckSwitchB.Clicked += () =>
        {
            swipe.ChangeState();
            panels.DeckSwitchB.Label.Content = swipe.IsFront ? "SHOW DEFENDERS" : "SHOW ATTACKERS";
        };
        panels.ShopSwitchB.Clicked += swipe.ChangeShopState;

        AddScenery(scene);
        return menuCamera;
    }

    private static Animator?[] Group(SceneObject parent, Widget[] pieces, string[] states)
    {
        var group = new Animator?[states.Length];
        for (var i = 0; i < states.Length && i < pieces.Length; i++)
        {
            var obj = new SceneObject(states[i]);
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
            group[i] = obj.AddComponent<Animator>();
            WidgetTween tween = obj.AddComponent<WidgetTween>();
            tween.Target = pieces[i];
            tween.With(states[i], StartMotion(states[i], i));
        }

        return group;
    }

    // Middle pieces pop in; pieces on the left slide in from the left, on the right from the right.
    private static WidgetMotion StartMotion(string state, int index)
    {
        if (state.Contains("FXL", StringComparison.Ordinal) || state.EndsWith('L'))
        {
            return WidgetMotion.SlideIn(new Vector2(-420f, 0f), 0.5f + (0.08f * index)) with { ShowAtStart = false };
        }

        if (state.Contains("FXR", StringComparison.Ordinal) || state.EndsWith('R'))
        {
            return WidgetMotion.SlideIn(new Vector2(420f, 0f), 0.5f + (0.08f * index)) with { ShowAtStart = false };
        }

        return WidgetMotion.PopIn(0.45f) with { ShowAtStart = false };
    }

    /// <summary>A face's tap receiver is left to whoever fills the face (a card grid, a chest list).</summary>
    private static PanelFace Face(SceneObject parent, string name, Widget face, bool up)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        Animator animator = obj.AddComponent<Animator>();
        animator.SetBool(PanelSwipe.FrontBool, up);
        animator.AddTransition(null, "FaceUp", PanelSwipe.FrontBool, true);
        animator.AddTransition(null, "FaceDown", PanelSwipe.FrontBool, false);
        WidgetTween tween = obj.AddComponent<WidgetTween>();
        tween.Target = face;

        // A face turns over by folding flat sideways; the other unfolds once it is gone.
        tween.With("FaceDown", new WidgetMotion { ToScale = new Vector2(0f, 1f), Duration = 0.18f, Ease = Ease.InOut, HideAtEnd = true, ShowAtStart = false });
        tween.With("FaceUp", new WidgetMotion { FromScale = new Vector2(0f, 1f), Delay = 0.18f, Duration = 0.2f, Ease = Ease.Out });
        return new PanelFace { Animator = animator };
    }

    // Something to look at in each direction the camera turns to.
    private static void AddScenery(Scene scene)
    {
        // Deck (+X): a fan of standing cards.
        for (var i = 0; i < 5; i++)
        {
            var z = (i - 2) * 2.6f;
            Shape(scene, "DeckCard", ShapeKind.Cube, new Vector3(16f, 2.2f, z), new Vector3(0.3f, 3.6f, 2.2f), i % 2 == 0 ? new Color4(0.3f, 0.45f, 0.8f, 1f) : new Color4(0.75f, 0.3f, 0.3f, 1f));
        }

        // Shop (−Z): chests on a dais.
        Shape(scene, "ShopDais", ShapeKind.Cylinder, new Vector3(0f, 0.3f, -16f), new Vector3(12f, 0.6f, 6f), new Color4(0.35f, 0.3f, 0.25f, 1f));
        for (var i = 0; i < 3; i++)
        {
            Shape(scene, "ShopChest", ShapeKind.Cube, new Vector3((i - 1) * 3.6f, 1.6f, -16f), new Vector3(2.4f, 1.8f, 1.8f), i == 1 ? new Color4(0.55f, 0.85f, 1f, 1f) : new Color4(0.85f, 0.65f, 0.25f, 1f));
        }

        // Friends (−X): a circle of figures.
        for (var i = 0; i < 4; i++)
        {
            var z = (i - 1.5f) * 3.2f;
            Shape(scene, "FriendBody", ShapeKind.Capsule, new Vector3(-16f, 1.4f, z), new Vector3(1.2f, 2.8f, 1.2f), new Color4(0.3f + (0.15f * i), 0.6f, 0.5f, 1f));
        }
    }

    private static void Shape(Scene scene, string name, ShapeKind kind, Vector3 at, Vector3 size, Color4 color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        MeshShape shape = obj.AddComponent<MeshShape>();
        shape.Kind = kind;
        shape.Size = size;
        shape.Material = new Material(color);
        scene.Add(obj);
    }
}
